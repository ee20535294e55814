using System.Collections;
using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Inventory;

/// <summary>
/// The full-screen overlay: overlay animations (the fade of "Sleep") with one-shot actions at their middle and
/// end, the damage flash, the low-HP image the player drives, and the camera shake.
/// </summary>
public sealed partial class OverlayController : Component
{
    public const float FlashTime = 0.5f;

    private static readonly ContextLocal<OverlayController?> instanceLocal = new();
    public static OverlayController? Instance { get => instanceLocal.Value; private set => instanceLocal.Value = value; }

    /// <summary>The world camera that is shaken.</summary>
    public Driftwood.Engine.Camera? main_camera;
    /// <summary>Plays the overlay animations; its events "Action1" and "AnimationEnd" mark their middle and end.</summary>
    public Animator? anim;
    /// <summary>Run once when the current overlay animation ends.</summary>
    public Action? AnimationEndAction;
    /// <summary>Run once at the marked middle of the current overlay animation.</summary>
    public Action? AnimationAction1;
    /// <summary>The full-screen damage flash.</summary>
    public Image? damage_popup;
    /// <summary>The low-HP overlay, shown through <see cref="ShowLowHp"/>.</summary>
    public Image? low_hp_overlay;

    private readonly Color transp = new(1f, 1f, 1f, 0f);
    private readonly Color white = new(1f, 1f, 1f, 1f);
    private float _flashLeft;
    private bool _flashing;
    private int _flashFrame;

    public override void Awake()
    {
        Instance = this;
        if (anim is not null) anim.OnEvent += OnAnimationEvent;
    }

    public override void OnDestroy()
    {
        if (anim is not null) anim.OnEvent -= OnAnimationEvent;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Plays an overlay animation at once ("Sleep"), running <paramref name="middle"/> once at its marked middle and
    /// <paramref name="end"/> once at its end.
    /// </summary>
    public void Play(string state, Action? middle, Action? end)
    {
        AnimationAction1 = middle;
        AnimationEndAction = end;
        Play(state);
    }

    /// <summary>Plays an overlay animation at once with the actions already set.</summary>
    public void Play(string state)
    {
        if (anim is null)
        {
            Debug.LogWarning($"overlay animation '{state}' asked for, but the overlay has no animator");
            return;
        }
        anim.Play(state);
    }

    /// <summary>Shows the red low-HP vignette at <paramref name="darkness"/> (0 clear, 1 opaque), or hides it with null.</summary>
    public void ShowLowHp(float? darkness)
    {
        if (low_hp_overlay is null) return;
        low_hp_overlay.gameObject.SetActive(darkness is not null);
        if (darkness is { } a) low_hp_overlay.color = new Color(1f, 1f, 1f, a);
    }

    /// <summary>The animation's middle point: its action runs once.</summary>
    public void Action1() => RunOnce(ref AnimationAction1);

    /// <summary>The animation's end: its action runs once.</summary>
    public void AnimationEnd() => RunOnce(ref AnimationEndAction);

    private void OnAnimationEvent(string name)
    {
        if (name == nameof(Action1)) Action1();
        else if (name == nameof(AnimationEnd)) AnimationEnd();
    }

    private static void RunOnce(ref Action? slot)
    {
        var action = slot;
        if (action is null) return;
        try { action(); }
        finally
        {
            // An action that set a new one while it ran leaves that one in place.
            if (slot == action) slot = null;
        }
    }

    /// <summary>The damage flash: full strength at once, fading out over half a second; a new hit restarts it.</summary>
    public void Damage()
    {
        if (damage_popup is null) return;
        damage_popup.gameObject.SetActive(true);
        damage_popup.color = white;
        // Stepped from Update rather than a routine: a pack of biters hits many times a second, and a routine per
        // hit is garbage every time.
        _flashLeft = FlashTime;
        _flashing = true;
        _flashFrame = Time.frameCount;
        StepFlash();
    }

    public override void Update()
    {
        if (_flashing && Time.frameCount > _flashFrame) StepFlash();
    }

    // Switched off, the overlay drops its flash where it stands, as a stopped routine would.
    public override void OnDisable() => _flashing = false;

    /// <summary>One frame of the fade (the first at the hit itself); the frame after it reaches nothing, the flash hides.</summary>
    private void StepFlash()
    {
        var popup = damage_popup;
        if (popup is null) { _flashing = false; return; }
        if (_flashLeft > 0f)
        {
            _flashLeft -= Time.deltaTime;
            popup.color = Color.Lerp(transp, white, _flashLeft / FlashTime);
            return;
        }
        popup.gameObject.SetActive(false);
        _flashing = false;
    }

    /// <summary>Shakes the camera by up to <paramref name="strength"/> units, dying away over <paramref name="time"/> seconds.</summary>
    public void ShakeCamera(float strength, float time) => StartCoroutine(crt_Shake(strength, time));

    private IEnumerator crt_Shake(float strength, float time)
    {
        float c = strength, t = time;
        while (t > 0f)
        {
            t -= Time.deltaTime;
            PlaceCamera(Context.Random.insideUnitSphere * c);
            c = strength * t / time;
            yield return null;
        }
        PlaceCamera(Vector3.Zero);
    }

    // The camera's own follower keeps placing it where it wants to be; the shake only adds to the view.
    private void PlaceCamera(Vector3 offset)
    {
        if (main_camera.Alive()) main_camera!.viewOffset = offset;
    }
}
