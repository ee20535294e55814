using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.UI;
using static Driftwood.Game.UI.HudKit;

namespace Driftwood.Game.Tutorial;

public sealed partial class TutorialController
{
    /// <summary>
    /// The tutorial of the game scene with its authored steps, and its message panel on a canvas of its own under
    /// the top row, where the player looks while learning. The panel stays up after the controller switches off.
    /// </summary>
    public static TutorialController Build(EngineContext ctx)
    {
        var canvas = Canvas("Tutorial", SortingOrders.Tutorial);
        var messager = TutorialMessage.Build(canvas);
        var tutor = new GameObject("TutorialController").AddComponent<TutorialController>();
        tutor.messager = messager;
        tutor.states = TutorialSteps.Load(ctx.Resources).CreateStates();
        return tutor;
    }
}
