using System.Text.Encodings.Web;
using System.Text.Json;
using Driftwood.Engine;

namespace Driftwood.Desktop.App;

/// <summary>
/// A JSON picture of the running game for tests and debugging: the engine's side (scenes, time, frames, the
/// visible buttons) and whatever the game's sources add. Rewritten at most once a second of real time and on
/// quit, through a temporary file renamed over the old one, so a reader never sees half a file.
/// </summary>
public sealed class StateDump
{
    public const double IntervalSeconds = 1.0;

    // Captions ("+", Chinese text) stay readable rather than becoming \u escapes; the file is never put in a web page.
    private static readonly JsonWriterOptions Options = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly EngineContext _ctx;
    private readonly FrameStats _stats;
    private readonly IGameStateSource[] _sources;
    private double _lastWrite = double.NegativeInfinity;
    private bool _warned;

    public string Path { get; }
    public int Writes { get; private set; }

    public StateDump(EngineContext ctx, string path, FrameStats stats, IEnumerable<IGameStateSource> sources)
    {
        _ctx = ctx;
        _stats = stats;
        _sources = sources.ToArray();
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>Writes when a second has passed since the last write.</summary>
    public void Tick(double realSeconds)
    {
        if (realSeconds - _lastWrite < IntervalSeconds) return;
        _lastWrite = realSeconds;
        Write();
    }

    public void Write()
    {
        try
        {
            OutputFile.Write(Path, Build());
            Writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            _ctx.Log.Warning($"state dump {Path} cannot be written: {e.Message}");
        }
    }

    public byte[] Build()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            w.WriteStartObject();
            WriteEngine(w);
            foreach (var source in _sources) WriteSource(w, source);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void WriteEngine(Utf8JsonWriter w)
    {
        var t = _ctx.Time;
        w.WriteNumber("frames", _stats.Frames);
        w.WriteNumber("meanFrameMs", Math.Round(_stats.MeanMilliseconds, 3));
        w.WriteNumber("meanDrawCalls", Math.Round(_stats.MeanDraws, 2));
        w.WriteNumber("meanTriangles", Math.Round(_stats.MeanTriangles, 1));
        w.WriteNumber("meanAllocatedBytes", Math.Round(_stats.MeanAllocatedBytes, 2));
        w.WriteNumber("realTime", Math.Round(t.unscaledTime, 3));
        w.WriteNumber("gameTime", Math.Round(t.time, 3));
        w.WriteNumber("timeScale", t.timeScale);
        w.WriteBoolean("quitRequested", _ctx.App.QuitRequested);
        w.WriteStartArray("screenSize");
        w.WriteNumberValue(_ctx.Input.screenWidth);
        w.WriteNumberValue(_ctx.Input.screenHeight);
        w.WriteEndArray();

        w.WriteStartArray("scenes");
        foreach (var s in _ctx.Scenes.LoadedScenes) w.WriteStringValue(s.name);
        w.WriteEndArray();
        if (_ctx.Scenes.ActiveScene is { } active) w.WriteString("activeScene", active.name);
        else w.WriteNull("activeScene");

        WriteButtons(w, _ctx);
    }

    /// <summary>
    /// Every active, enabled button laid out on a shown canvas and at least partly on the screen: its object's
    /// name, the text of its first child label, its screen rectangle [x, y, width, height] and whether it can be clicked.
    /// </summary>
    public static void WriteButtons(Utf8JsonWriter w, EngineContext ctx)
    {
        var screen = new Rect(0, 0, ctx.Input.screenWidth, ctx.Input.screenHeight);
        w.WriteStartArray("buttons");
        foreach (var o in ctx.Scenes.AllObjects())
        {
            if (!o.activeInHierarchy || o.GetComponent<Button>() is not { isActiveAndEnabled: true } button) continue;
            if (o.GetComponent<RectTransform>() is not { canvas: not null } rt) continue;
            var r = rt.screenRect;
            if (r.width <= 0 || r.height <= 0 || !r.Overlaps(screen)) continue;

            w.WriteStartObject();
            w.WriteString("name", o.name);
            if (o.GetComponentInChildren<Text>() is { } label) w.WriteString("text", label.text);
            else w.WriteNull("text");
            WriteRect(w, "rect", r);
            w.WriteBoolean("interactable", button.IsInteractable());
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    public static void WriteRect(Utf8JsonWriter w, string name, Rect r)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(MathF.Round(r.x, 1));
        w.WriteNumberValue(MathF.Round(r.y, 1));
        w.WriteNumberValue(MathF.Round(r.width, 1));
        w.WriteNumberValue(MathF.Round(r.height, 1));
        w.WriteEndArray();
    }

    // Each source writes into a scratch object first, so one that throws half-way cannot spoil the dump.
    private void WriteSource(Utf8JsonWriter w, IGameStateSource source)
    {
        byte[] part;
        try
        {
            using var ms = new MemoryStream();
            using (var sw = new Utf8JsonWriter(ms, Options))
            {
                sw.WriteStartObject();
                source.Write(sw);
                sw.WriteEndObject();
            }
            part = ms.ToArray();
        }
        catch (Exception e)
        {
            w.WriteString("gameStateError", $"{source.GetType().Name}: {e.GetType().Name}: {e.Message}");
            return;
        }
        using var doc = JsonDocument.Parse(part);
        foreach (var p in doc.RootElement.EnumerateObject()) p.WriteTo(w);
    }
}
