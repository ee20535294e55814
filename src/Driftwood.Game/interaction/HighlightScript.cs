using Driftwood.Engine;

namespace Driftwood.Game.Interaction;

/// <summary>
/// A pulsing outline around a world object (the tapped thing, or what the tutorial points at). Every renderer
/// draws with outlined copies of its own materials while the highlight is on, and gets its own materials back
/// the moment it is disabled or removed.
/// </summary>
public sealed class HighlightScript : Component
{
    /// <summary>The name the highlight's look goes by; the engine draws it as the outline variant of its shader.</summary>
    public const string ShaderName = "Sprites/Default";

    public Color my_color = new(1f, 0.9215686f, 0.0156863f, 1f);
    /// <summary>Smallest outline width, in thousandths.</summary>
    public float min_value = 5f;
    /// <summary>Largest outline width, in thousandths.</summary>
    public float max_value = 9f;
    /// <summary>Slowness of the pulse: it runs on game time divided by this.</summary>
    public float anti_speed = 500f;

    private static readonly ContextLocal<string?> highlightLocal = new();
    private static string? _highlight { get => highlightLocal.Value; set => highlightLocal.Value = value; }
    private readonly Dictionary<MeshRenderer, Material[]> base_material = new();
    private readonly List<(Material material, float scale)> new_materials_and_scale = new();
    private bool started;

    /// <summary>The outlined copies and the smallest axis of their renderer's world scale, in drawing order.</summary>
    public IReadOnlyList<(Material material, float scale)> HighlightMaterials => new_materials_and_scale;

    public void Draw()
    {
        _highlight ??= ShaderName;
        // An earlier highlight on this object may still be on its way out (removal lands at the end of the
        // frame): give the object its own look back first, so that is what gets recorded.
        foreach (var earlier in gameObject.GetComponents<HighlightScript>())
            if (earlier != this) earlier.Restore();
        Restore();

        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            // The shadow under a thing is not the thing: it keeps its look.
            if (renderer.gameObject.name == Items.ItemTemplate.ShadowName) continue;
            var own = MaterialsOf(renderer);
            base_material[renderer] = own;
            var s = renderer.transform.lossyScale;
            float scale = MathF.Min(MathF.Abs(s.X), MathF.Min(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var copies = new Material[own.Length];
            for (int i = 0; i < own.Length; i++)
            {
                var copy = own[i].Clone("Highlight");
                copy.outline = true;
                copy.SetColor("_Color", my_color);
                copy.SetFloat("_Outline", min_value / 1000f);
                copies[i] = copy;
                new_materials_and_scale.Add((copy, scale));
            }
            SetMaterials(renderer, copies);
        }
        started = true;
    }

    /// <summary>Tints the outline again with the current <see cref="my_color"/>.</summary>
    public void UpdateColor()
    {
        foreach (var (material, _) in new_materials_and_scale) material.SetColor("_Color", my_color);
    }

    public override void Update()
    {
        if (!started) return;
        float w = PingPong(Time.time / anti_speed, (max_value - min_value) / 1000f) + min_value / 1000f;
        foreach (var (material, scale) in new_materials_and_scale) material.SetFloat("_Outline", w * scale);
    }

    public override void OnDisable() => Restore();

    public override void OnDestroy() => Restore();

    /// <summary>Every renderer gets back the materials kept for it.</summary>
    private void Restore()
    {
        foreach (var (renderer, own) in base_material)
            if (renderer.Alive()) SetMaterials(renderer, own);
        base_material.Clear();
        new_materials_and_scale.Clear();
        started = false;
    }

    /// <summary>A triangle wave: up from 0 to <paramref name="length"/> and back down, every 2 × length of <paramref name="t"/>.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        float m = t % (2f * length);
        if (m < 0f) m += 2f * length;
        return length - MathF.Abs(m - length);
    }

    // A renderer's materials are its base material followed by its extra passes.
    private static Material[] MaterialsOf(MeshRenderer r)
    {
        var all = new Material[1 + r.extraMaterials.Count];
        all[0] = r.sharedMaterial;
        r.extraMaterials.CopyTo(all, 1);
        return all;
    }

    private static void SetMaterials(MeshRenderer r, Material[] materials)
    {
        r.sharedMaterial = materials[0];
        r.extraMaterials.Clear();
        for (int i = 1; i < materials.Length; i++) r.extraMaterials.Add(materials[i]);
    }
}
