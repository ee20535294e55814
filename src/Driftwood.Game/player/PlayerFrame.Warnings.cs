using System.Numerics;
using Driftwood.Engine;
using Driftwood.Game.Localisation;
using Driftwood.Game.Menus;

namespace Driftwood.Game.Player;

public sealed partial class PlayerFrame
{
    private bool hp_is_low;
    private bool food_is_low;

    /// <summary>Low HP: the HP mark pulses and the bar's front layer flushes red. Written by the player.</summary>
    public bool HpIsLow
    {
        get => hp_is_low;
        set
        {
            hp_is_low = value;
            if (!value) Calm(add_hp, hp_slider);
        }
    }

    /// <summary>Low food: as for HP, and the player says so once each time food runs low.</summary>
    public bool FoodIsLow
    {
        get => food_is_low;
        set
        {
            if (value && !food_is_low)
                MessageQueue.Add(new Message(LanguageManager.Pick("我太饿了", "I'm so hungry!"), null, 0, Message.DefaultTime));
            if (!value) Calm(add_food, food_slider);
            food_is_low = value;
        }
    }

    public override void Update()
    {
        if (!hp_is_low && !food_is_low) return;
        float t = Time.time;
        float pulse = PingPong(t, 0.25f) + 1f;
        float blush = PingPong(t, 1f);
        if (hp_is_low) Pulse(add_hp, hp_slider, pulse, blush);
        if (food_is_low) Pulse(add_food, food_slider, pulse, blush);
    }

    private static void Pulse(Transform? mark, NiceFillBar? bar, float scale, float blush)
    {
        if (mark is not null) mark.localScale = new Vector3(scale);
        if (bar?.main_fill is not null) bar.main_fill.color = Color.Lerp(Color.White, Color.Red, blush);
    }

    private static void Calm(Transform? mark, NiceFillBar? bar)
    {
        if (mark is not null) mark.localScale = Vector3.One;
        if (bar?.main_fill is not null) bar.main_fill.color = Color.White;
    }

    /// <summary>A triangle wave between 0 and <paramref name="length"/>, rising for <paramref name="length"/> seconds, then falling.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        float m = t % (2f * length);
        if (m < 0f) m += 2f * length;
        return length - MathF.Abs(m - length);
    }
}
