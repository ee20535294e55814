/*
 * Checks that a UI frame allocates no managed memory once everything is warm. The one test builds
 * a scene with a laid-out button row, a filled image, a slider and a world collider, then replays
 * a fixed loop of pointer positions through input, event processing and layout. One run warms up,
 * a second is measured, and the click and slider asserts show that the pointer path did real work.
 */
using System.Numerics;

namespace Driftwood.Engine.Tests.UI;

public class AllocationTests
{
    [Fact]
    public void Pointer_frames_allocate_nothing_once_warm()
    {
        var ctx = Ui.NewGame(800, 600);
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        new GameObject("ground").AddComponent<BoxCollider>().size = new Vector3(4, 4, 4);

        var canvas = Ui.Overlay(reference: new Vector2(800, 600));
        var bar = Ui.At("bar", canvas, 0, 0, 800, 120);
        bar.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        var row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 4;
        row.padding = new RectOffset(8, 8, 8, 8);
        int clicks = 0;
        for (int i = 0; i < 6; i++)
        {
            var (b, _) = Ui.Button("b" + i, bar, 0, 0, 100, 100, record: false);
            b.onClick.RemoveAllListeners(); // drop the logging listener: its strings would count
            b.onClick.AddListener(() => clicks++);
            var label = Ui.At("label", b, 0, 0, 100, 30).gameObject.AddComponent<Text>();
            label.text = "Slot " + i;
            b.gameObject.AddComponent<Outline>();
        }
        var fill = Ui.Image("fill", canvas, 0, 500, 200, 20);
        fill.type = Image.Type.Filled;
        var slider = Ui.Image("slider", canvas, 400, 500, 200, 20).gameObject.AddComponent<Slider>(); // screen y 80..100

        // a click on a button, a hover over the world, and a drag along the slider with the wheel turning
        var path = new (Vector2 at, bool held)[]
        {
            (new(50, 550), true), (new(55, 550), false), (new(400, 300), false), (new(410, 305), false),
            (new(420, 90), true), (new(480, 90), true), (new(560, 90), true), (new(560, 90), false),
        };
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // The eight steps repeat, and both runs start at step 0. The 50 warm-up frames end
                // on step 49 % 8 = 1, with the button up, so the measured run opens with a fresh
                // press.
                var (p, held) = path[f % path.Length];
                ctx.Input.SetMousePosition(p);
                ctx.Input.SetMouseButton(0, held);
                ctx.Input.AddScroll(1);
                // Steps through 0, 0.1 and so on up to 0.9, so the fill differs from the frame
                // before.
                fill.fillAmount = f % 10 / 10f;
                ctx.Events.Process();
                ctx.Events.UpdateLayout();
                ctx.Input.EndFrame();
            }
        }

        Frames(50);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Asserted only after the byte count is taken, so nothing the asserts allocate is
        // measured.
        Assert.True(clicks > 0);
        Assert.True(slider.value > 0.5f);
        Assert.Equal(0, allocated);
    }
}
