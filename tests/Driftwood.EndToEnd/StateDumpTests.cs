/*
 * Builds a scene of four buttons in a fresh EngineContext and checks the JSON that StateDump makes
 * from it, from FrameStats and from extra game sources. Two tests parse the text returned by
 * Build, one looks at FrameStats alone, and the last calls Tick with chosen times to see when the
 * file is written. The scene has to be loaded and stepped once before a dump, since that step
 * gives the buttons their rectangles.
 */
using System.Numerics;
using System.Text.Json;
using Driftwood.Desktop.App;
using Driftwood.Engine;

namespace Driftwood.EndToEnd;

/// <summary>
/// Sharing this collection with SoundTests keeps xUnit from running the two classes in parallel
/// while they create current contexts.
/// </summary>
[Collection(EngineContextCollection.Name)]
public class StateDumpTests
{
    /// <summary>
    /// Wraps a lambda as a state source, so a test can supply well-formed output or fail halfway.
    /// </summary>
    private sealed class Source(Action<Utf8JsonWriter> write) : IGameStateSource
    {
        public void Write(Utf8JsonWriter w) => write(w);
    }

    /// <summary>
    /// Only Gather and NoLabel belong in the dump: Hidden is inactive, and Offscreen starts at x
    /// 5000 on a screen 1280 wide.
    /// </summary>
    private static EngineContext GameWithButtons()
    {
        var ctx = EngineContext.CreateCurrent();
        // The expected rectangle depends on this height: Gather's top edge is 720 - 100 - 40 =
        // 580.
        ctx.Input.screenSize = new Vector2(1280, 720);
        ctx.Scenes.Register("Level1", _ =>
        {
            var canvas = RectTransform.Create("Canvas");
            canvas.gameObject.AddComponent<Canvas>();
            Button(canvas, "Gather", new Vector2(100, 100), "采集");
            Button(canvas, "Hidden", new Vector2(300, 100), "x").gameObject.SetActive(false);
            Button(canvas, "Offscreen", new Vector2(5000, 100), "far");
            Button(canvas, "NoLabel", new Vector2(500, 100), null);
        });
        ctx.Scenes.LoadScene("Level1");
        ctx.Loop.Step(1 / 60f);   // lays the UI out
        return ctx;
    }

    private static RectTransform Button(RectTransform parent, string name, Vector2 at, string? caption)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;   // bottom-left corner at `at`, canvas units
        rt.anchoredPosition = at;
        rt.sizeDelta = new Vector2(120, 40);
        rt.gameObject.AddComponent<Image>();
        rt.gameObject.AddComponent<Button>();
        // Without a caption there is no Text child at all, which the dump shows as a null text.
        if (caption is not null) RectTransform.Create("Text", rt.transform).Stretch().gameObject.AddComponent<Text>().text = caption;
        return rt;
    }

    [Fact]
    public void Lists_the_frame_means_and_the_visible_buttons_with_caption_and_screen_rectangle()
    {
        var ctx = GameWithButtons();
        var stats = new FrameStats();
        // The two frames give odd sums on purpose where it counts: (70 + 81) / 2 = 75.5 and (0 +
        // 65) / 2 = 32.5 would lose their halves in integer division.
        stats.Add(10, draws: 70, triangles: 1000, allocatedBytes: 0);
        stats.Add(20, draws: 81, triangles: 3000, allocatedBytes: 65);
        using var doc = JsonDocument.Parse(new StateDump(ctx, "unused.json", stats, []).Build());
        var d = doc.RootElement;

        Assert.Equal(2, d.GetProperty("frames").GetInt32());
        Assert.Equal(15, d.GetProperty("meanFrameMs").GetDouble());
        Assert.Equal(75.5, d.GetProperty("meanDrawCalls").GetDouble());
        Assert.Equal(2000, d.GetProperty("meanTriangles").GetDouble());
        Assert.Equal(32.5, d.GetProperty("meanAllocatedBytes").GetDouble());
        Assert.Equal(["Level1"], d.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        // ToDictionary throws on a repeated name, so a button listed twice fails here too.
        var buttons = d.GetProperty("buttons").EnumerateArray().ToDictionary(b => b.GetProperty("name").GetString()!);
        Assert.Equal(["Gather", "NoLabel"], buttons.Keys.Order());
        Assert.Equal("采集", buttons["Gather"].GetProperty("text").GetString());
        Assert.Equal(JsonValueKind.Null, buttons["NoLabel"].GetProperty("text").ValueKind);
        // screen pixels from the top-left: a 40-unit-high box 100 units above the bottom of a 720-pixel screen
        Assert.Equal([100f, 580f, 120f, 40f], buttons["Gather"].GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()));
    }

    [Fact]
    public void The_longest_frame_leaves_out_the_first_which_carries_the_start()
    {
        var stats = new FrameStats();
        stats.Add(300);
        Assert.Equal(0, stats.LongestAfterFirst);
        foreach (var ms in new[] { 8.0, 40, 12, 40 }) stats.Add(ms);
        // Frames count from 1 with the 300 ms start included, so the 40s are frames 3 and 5; on a
        // tie the earlier one is kept.
        Assert.Equal((40.0, 3), (stats.LongestAfterFirst, stats.LongestFrame));
    }

    [Fact]
    public void Game_sources_add_their_fields_and_one_that_fails_spoils_nothing_else()
    {
        var ctx = GameWithButtons();
        var good = new Source(w => { w.WriteNumber("hp", 80); w.WriteStartArray("backpack"); w.WriteNumberValue(7); w.WriteEndArray(); });
        // Throws with its object still open, so the dump has to drop what this source began, or
        // the document would not parse.
        var bad = new Source(w => { w.WriteStartObject("player"); throw new InvalidOperationException("no player yet"); });
        using var doc = JsonDocument.Parse(new StateDump(ctx, "unused.json", new FrameStats(), [good, bad]).Build());
        var d = doc.RootElement;

        Assert.Equal(80, d.GetProperty("hp").GetInt32());
        Assert.Equal(7, d.GetProperty("backpack")[0].GetInt32());
        Assert.Contains("no player yet", d.GetProperty("gameStateError").GetString());
        Assert.False(d.TryGetProperty("player", out _));
        Assert.Equal(2, d.GetProperty("buttons").GetArrayLength());
    }

    [Fact]
    public void Writes_through_a_temporary_file_at_most_once_a_second()
    {
        var ctx = GameWithButtons();
        // The folder "sub" does not exist yet, so the dump has to create it.
        var file = Path.Combine(GameProcess.NewTempDir(), "sub", "state.json");
        var dump = new StateDump(ctx, file, new FrameStats(), []);
        // The second is measured from the last write: 0.5 and 0.99 are too soon after 0, 1.7 is
        // only 0.7 after 1.0, and 2.2 is 1.2 after it.
        foreach (var t in new[] { 0.0, 0.5, 0.99, 1.0, 1.7, 2.2 }) dump.Tick(t);
        Assert.Equal(3, dump.Writes);   // at 0, 1.0 and 2.2
        Assert.True(File.Exists(file));
        // A leftover .tmp would mean that the last write was not moved into place.
        Assert.False(File.Exists(file + ".tmp"));
        using var _ = JsonDocument.Parse(File.ReadAllText(file));
    }
}
