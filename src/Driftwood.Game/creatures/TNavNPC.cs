using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Creatures;

/// <summary>A fixed spawner: makes one creature of kind <see cref="CreateID"/> when its object starts. It belongs to no zone.</summary>
public sealed class TNavNPC : Component
{
    public static readonly Vector3 SpawnPoint = new(0f, 0f, 15f);

    public EnemyController? ec;
    public int CreateID;

    public override void Start() => ec?.CreateEnemy(CreateID, SpawnPoint);
}
