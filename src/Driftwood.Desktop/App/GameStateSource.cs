/*
 * Writes a snapshot of the running game as JSON properties into an object the caller has already
 * opened. Write looks up the main controller and the camera once, then hands them to one helper
 * per topic, each of which finds its own scene objects and adds its properties. Where a single
 * subject such as the player, map or camera zoom is absent, its helper writes a null, so a reader
 * can tell "not there" from a value. The object-like lists are always written as arrays, empty if
 * nothing qualifies. The only state kept between dumps is the numbering of creatures, which makes
 * their labels stable from one dump to the next.
 */
using System.Numerics;
using System.Text.Json;
using Driftwood.Engine;
using Driftwood.Game.Creatures;
using Driftwood.Game.Inventory;
using Driftwood.Game.Items;
using Driftwood.Game.Session;

namespace Driftwood.Desktop.App;

/// <summary>
/// The game's side of the state dump: the catalogue, the player, the objects and creatures on the island with
/// their screen points, and the visible container slots. Enough for a tool to play by input alone.
/// </summary>
public sealed class GameStateSource(EngineContext ctx) : IGameStateSource
{
    /// <summary>
    /// Remembers the number given to each creature's GameObject. The keys are held weakly and
    /// compared by reference, so numbering a creature does not keep it in memory, and two objects
    /// with equal names still get different numbers.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameObject, Box> _instances = new();
    private int _next;

    /// <summary>
    /// ConditionalWeakTable accepts only reference types as values, so the int needs this wrapper.
    /// </summary>
    private sealed class Box(int value) { public int Value { get; } = value; }

    /// <summary>
    /// Adds properties only and neither opens nor closes the surrounding object; each helper must
    /// close whatever it starts, or the properties after it land at the wrong depth.
    /// </summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteNumber("catalogueSize", IOCollection.Count);
        var main = MainController.Instance;
        var cam = Camera.main;
        WritePlayer(w, main);
        WriteCamera(w, cam);
        WriteLoading(w);
        WriteMap(w);
        WriteObjects(w, cam);
        WriteCreatures(w, cam);
        WriteSlots(w);
        WriteActions(w);
        WriteWorldTime(w, main);
    }

    /// <summary>The clock, the weather, experience and coins, and the modal windows now open.</summary>
    private static void WriteWorldTime(Utf8JsonWriter w, MainController? main)
    {
        if (Driftwood.Game.WorldTime.TimeController.Instance is { } clock)
        {
            // With a clock at 8:05 this gives "hour": 8 and "minute": 5, as numbers without
            // padding.
            w.WriteStartObject("clock");
            w.WriteNumber("hour", clock.GameTime.H);
            w.WriteNumber("minute", clock.GameTime.M);
            w.WriteNumber("brightness", Round(clock.Brightness));
            w.WriteBoolean("underground", clock.is_underground);
            w.WriteEndObject();
        }
        else w.WriteNull("clock");
        // Without a weather controller the string is null, which the writer turns into a JSON
        // null.
        w.WriteString("weather", Driftwood.Game.WorldTime.WeatherController.Instance?.weatherState.ToString());
        // Without a live main controller these properties are left out altogether, not written as
        // null, so a reader must allow for their absence.
        if (main.Alive())
        {
            w.WriteNumber("xp", main!.total_xp);
            w.WriteNumber("xpThisRun", main.total_xp_this_try);
            w.WriteNumber("hoursThisRun", main.total_hours_this_try);
            w.WriteNumber("level", main.player_frame.lvl);
            w.WriteNumber("levelXp", main.player_frame.xp);
        }
        // Coins come from static data, so they are written even when no main controller exists.
        w.WriteNumber("coins", Driftwood.Game.Persistence.StaticData.Coins);
        // Paused: a modal window (the pause menu among them) holds the game, or its time stands still.
        w.WriteBoolean("paused", Driftwood.Game.Persistence.SpecialUIController.Instance?.AnyShown == true || EngineContext.Current.Time.timeScale == 0f);
        w.WriteNumber("uiScale", Driftwood.Game.UI.HudKit.UiScale);
        w.WriteString("language", Driftwood.Game.Localisation.LanguageManager.CodeOf(Driftwood.Game.Localisation.LanguageManager.mLanguage));
        w.WriteStartArray("modalWindows");
        // Without the window controller the array stays empty but is still present.
        if (Driftwood.Game.Persistence.SpecialUIController.Instance is { } windows)
            foreach (var name in windows.ShownNames) w.WriteStringValue(name);
        w.WriteEndArray();
    }

    /// <summary>The round action buttons shown around a tapped thing, with the action each one runs.</summary>
    private void WriteActions(Utf8JsonWriter w)
    {
        w.WriteStartArray("actions");
        foreach (var pin in ctx.Scenes.FindObjectsOfType<Driftwood.Game.Interaction.RotateInterractionButton>())
        {
            // A button with no RectTransform, or one under no canvas, has no screen rectangle to
            // report and is skipped.
            if (pin.GetComponent<RectTransform>() is not { canvas: not null } rt) continue;
            w.WriteStartObject();
            w.WriteString("name", pin.name);
            w.WriteString("action", pin.action);
            StateDump.WriteRect(w, "rect", rt.screenRect);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>The main camera's zoom (0 close, 1 far) when it has one.</summary>
    private static void WriteCamera(Utf8JsonWriter w, Camera? cam)
    {
        if (cam?.GetComponent<Driftwood.Game.Cameras.CameraZoom>() is not { } zoom) { w.WriteNull("camera"); return; }
        w.WriteStartObject("camera");
        w.WriteNumber("zoom", Round(zoom.zoom_value));
        w.WriteEndObject();
    }

    /// <summary>The island map: whether its button is there, whether it is open, and how many icons it shows.</summary>
    private void WriteMap(Utf8JsonWriter w)
    {
        if (ctx.Scenes.FindObjectOfType<Driftwood.Game.Menus.MapScript>() is not { } map) { w.WriteNull("map"); return; }
        w.WriteStartObject("map");
        w.WriteBoolean("button", map.ButtonShown);
        w.WriteBoolean("open", map.IsOpen);
        // The icon list is consulted only while the map is open; a closed map reports 0.
        w.WriteNumber("icons", map.IsOpen ? map.ShownIcons.Count : 0);
        w.WriteEndObject();
    }

    /// <summary>The loading screen between areas while it is up: its bar and its percentage.</summary>
    private void WriteLoading(Utf8JsonWriter w)
    {
        if (ctx.Scenes.FindObjectOfType<Driftwood.Game.Menus.LoadingScreen>() is not { } screen) { w.WriteNull("loading"); return; }
        w.WriteStartObject("loading");
        w.WriteNumber("fill", Round(screen.fill_bar.fillAmount));
        w.WriteString("percent", screen.percent_label.text);
        w.WriteString("tip", screen.tip_label.text);
        // A loading screen without a group counts as fully opaque, hence 1.
        w.WriteNumber("alpha", Round(screen.group?.alpha ?? 1f));
        w.WriteEndObject();
    }

    private static void WritePlayer(Utf8JsonWriter w, MainController? main)
    {
        // Both the controller and its player must be alive; failing either, the whole "player"
        // property is null and the reads below are not reached.
        var player = main.Alive() ? main!.player : null;
        if (!player.Alive()) { w.WriteNull("player"); return; }
        w.WriteStartObject("player");
        WriteVector(w, "position", player!.transform.position);
        w.WriteNumber("hp", Round(player.hp.current_value));
        w.WriteNumber("maxHp", Round(player.hp.max_value));
        w.WriteNumber("hunger", Round(player.hunger.current_value));
        w.WriteNumber("maxHunger", Round(player.hunger.max_value));
        // Bare hands are either no item or the player's default item. Both are reported as id 0,
        // and the durability property is then omitted.
        bool bare = player.equiped_item is null || player.equiped_item == player.default_equiped_item;
        w.WriteNumber("equippedItemId", bare ? 0 : player.equiped_item!.ID);
        if (!bare && player.equiped_item!.is_equipable) w.WriteNumber("equippedDurability", Round(player.equiped_item.equipable_info.durability));
        w.WriteBoolean("dead", player.Dead);
        w.WriteStartArray("backpack");
        // The array is written even without a live backpack, so a reader always finds a list
        // inside "player".
        if (player.backpack.Alive())
            foreach (var r in player.backpack.GetContainer()) w.WriteNumberValue(r.id);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private void WriteObjects(Utf8JsonWriter w, Camera? cam)
    {
        w.WriteStartArray("objects");
        foreach (var io in ctx.Scenes.FindObjectsOfType<InteractableObject>())
        {
            // Leaves out objects with id 0, objects that belong to no scene and those in the
            // persistent scene, so the list holds what stands in the loaded area.
            if (io.ID == 0 || io.gameObject.scene is null || io.gameObject.scene.IsPersistent) continue;
            w.WriteStartObject();
            w.WriteNumber("id", io.ID);
            w.WriteString("name", io.io_name);
            WriteVector(w, "position", io.transform.position);
            w.WriteNumber("hp", Round(io.current_hp));
            // The point is taken half a unit above the object's position, while "position" itself
            // stays unshifted.
            WriteScreenPoint(w, cam, io.transform.position + new Vector3(0, 0.5f, 0));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private void WriteCreatures(Utf8JsonWriter w, Camera? cam)
    {
        w.WriteStartArray("creatures");
        foreach (var e in ctx.Scenes.FindObjectsOfType<Enemy>())
        {
            // Dead creatures that are still found are listed too, marked by "dead", so a reader
            // has to check that flag.
            w.WriteStartObject();
            w.WriteNumber("id", e.ID);
            // The kind id is shared; the object's own name tells one creature from another within a run.
            w.WriteString("instance", e.gameObject.name + "#" + _instances.GetValue(e.gameObject, _ => new Box(++_next)).Value);
            w.WriteString("name", e.Name);
            w.WriteBoolean("dead", e.Dead);
            WriteVector(w, "position", e.transform.position);
            w.WriteNumber("hp", Round(e.current_hp));
            WriteScreenPoint(w, cam, e.transform.position + new Vector3(0, 0.4f, 0));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private void WriteSlots(Utf8JsonWriter w)
    {
        // The window's area in pixels, used below to drop slots that lie wholly outside it.
        var screen = new Rect(0, 0, ctx.Input.screenWidth, ctx.Input.screenHeight);
        w.WriteStartArray("slots");
        foreach (var slot in ctx.Scenes.FindObjectsOfType<ContainerSlot>())
        {
            if (slot.GetComponent<RectTransform>() is not { canvas: not null } rt) continue;
            var r = rt.screenRect;
            // A slot partly inside the window is kept, and its full rectangle is written, so parts
            // of "rect" can lie beyond the window's edges.
            if (r.width <= 0 || r.height <= 0 || !r.Overlaps(screen)) continue;
            w.WriteStartObject();
            w.WriteString("name", slot.name);
            w.WriteString("container", slot.GetComponentInParent<Container>()?.name);
            // An empty slot shows up either as no item or as an item with id 0; both become null.
            if (slot.io is { id: not 0 } item) w.WriteNumber("itemId", item.id);
            else w.WriteNull("itemId");
            StateDump.WriteRect(w, "rect", r);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteScreenPoint(Utf8JsonWriter w, Camera? cam, Vector3 world)
    {
        // With no camera, or a point outside its view, "screen" is null, so a reader never gets
        // coordinates it cannot click.
        if (cam is null || !cam.IsOnScreen(world)) { w.WriteNull("screen"); return; }
        var p = cam.WorldToScreenPoint(world);
        w.WriteStartArray("screen");
        // One decimal is kept for pixels: 412.37 becomes 412.4.
        w.WriteNumberValue(MathF.Round(p.X, 1));
        w.WriteNumberValue(MathF.Round(p.Y, 1));
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes a vector as a three-element array in the order x, y, z.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so such values become -1. Others
    /// keep two decimals, with exact halves going to the even digit: 0.125 gives 0.12.
    /// </summary>
    private static float Round(float v) => float.IsFinite(v) ? MathF.Round(v, 2) : -1f;
}
