using System.Numerics;
using Driftwood.Engine;

namespace Driftwood.Game.Cameras;

public enum Dir4 { Top = 0, Bottm = 1, Left = 2, Right = 3 }

/// <summary>
/// Turns a press, drag and release of the primary pointer into one of four directions. A drag past
/// <see cref="maxPixelDistance"/> counts while the finger is still down (once per press); a shorter one counts
/// at release when it is longer than <see cref="minPixelDistance"/>.
/// </summary>
public sealed class SlideTracker : Component
{
    public float maxPixelDistance = 200f;
    public float minPixelDistance = 50f;
    public bool Up = true, Bottom = true, Left = true, Right = true;

    private Vector3 startInput;
    private bool analizing;

    public event Action<Dir4>? OnSlide;

    public override void Update()
    {
        var input = Context.Input;
        // Measured with y up, so a drag towards the bottom of the screen is "Bottm" as on a phone.
        var pointer = new Vector3(input.mousePosition.X, input.screenSize.Y - input.mousePosition.Y, 0f);
        if (input.GetMouseButtonDown(0))
        {
            analizing = true;
            startInput = pointer;
        }
        else if (input.GetMouseButtonUp(0))
        {
            // Release does not stop the watch: only the long drag while held does.
            if (analizing) Evaluate(pointer);
        }
        else if (input.GetMouseButton(0) && analizing && Vector3.Distance(startInput, pointer) > maxPixelDistance)
        {
            Evaluate(pointer);
            analizing = false;
        }
    }

    private void Evaluate(Vector3 pointer)
    {
        if (Vector3.Distance(startInput, pointer) <= minPixelDistance) return;
        var dir = Direction(startInput, pointer);
        bool on = dir switch { Dir4.Left => Left, Dir4.Right => Right, Dir4.Top => Up, _ => Bottom };
        if (on) Notify(MessageName(dir));
        OnSlide?.Invoke(dir);
    }

    /// <summary>Runs the handler of that name on every component of this object that has one.</summary>
    private void Notify(string name)
    {
        foreach (var component in gameObject.GetComponents<Component>())
        {
            var handler = component.GetType().GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            handler?.Invoke(component, null);
        }
    }

    /// <summary>The direction of a drag from <paramref name="start"/> to <paramref name="end"/>; equal x and y count as vertical.</summary>
    public static Dir4 Direction(Vector3 start, Vector3 end)
    {
        float dx = start.X - end.X, dy = start.Y - end.Y;
        if (MathF.Abs(dx) > MathF.Abs(dy)) return dx > 0f ? Dir4.Left : Dir4.Right;
        return dy > 0f ? Dir4.Bottm : Dir4.Top;
    }

    public static string MessageName(Dir4 dir) => dir switch
    {
        Dir4.Top => "OnSlideTop",
        Dir4.Bottm => "OnSlideDown",
        Dir4.Left => "OnSlideLeft",
        _ => "OnSlideRight",
    };
}
