using Driftwood.Engine;

namespace Driftwood.Game.Shell;

/// <summary>
/// The shell's panel manager: panels are made on demand from the templates "UI/" + type name on one canvas that
/// outlives scene loads, found and brought to the front by type name, and destroyed when hidden.
/// </summary>
public sealed class UIManager
{
    public const string CanvasPath = "UI/Canvas";
    public const string PanelFolder = "UI/";

    private static readonly ContextLocal<UIManager?> instanceLocal = new();
    public static UIManager Instance => instanceLocal.Value ??= new UIManager();

    private readonly Dictionary<string, BasePanel> panelDic = new();
    private Transform? _canvas;

    /// <summary>Raised whenever the energy changes, for every label that shows it.</summary>
    public event Action? changeBrawn;
    /// <summary>Raised whenever the shell coins change, for the coin labels of the menu and the shop.</summary>
    public event Action? changeCoins;

    public Transform canvasTrans
    {
        get
        {
            if (_canvas.Alive()) return _canvas!;
            var ctx = EngineContext.Current;
            var template = ctx.Resources.Load<Template>(CanvasPath) ?? throw new InvalidOperationException($"the shell canvas {CanvasPath} is not registered");
            var go = GameObject.Instantiate(template);
            GameObject.DontDestroyOnLoad(go);
            _canvas = go.transform;
            return _canvas;
        }
    }

    public T ShowPanel<T>() where T : BasePanel
    {
        var panel = Find<T>() ?? Create<T>();
        panel.transform.SetAsLastSibling();
        panel.ShowPanel();
        return panel;
    }

    public T GetPanel<T>() where T : BasePanel
    {
        if (Find<T>() is { } found) return found;
        var panel = Create<T>();
        panel.transform.SetAsLastSibling();
        panel.gameObject.SetActive(false);
        return panel;
    }

    public void HidePanel<T>() where T : BasePanel
    {
        if (Find<T>() is not { } panel) return;
        string name = typeof(T).Name;
        panel.HidePanel(() =>
        {
            Debug.Log("删除面板");
            GameObject.Destroy(panel.gameObject);
            if (panelDic.TryGetValue(name, out var kept) && kept == panel) panelDic.Remove(name);
        });
    }

    /// <summary>The panel of that type now shown or kept, if any.</summary>
    public T? Find<T>() where T : BasePanel
    {
        string name = typeof(T).Name;
        if (panelDic.TryGetValue(name, out var panel) && panel.Alive()) return (T)panel;
        panelDic.Remove(name);
        return null;
    }

    /// <summary>The panel in front: the last one on the canvas that is shown and not on its way out.</summary>
    public BasePanel? TopPanel()
    {
        if (!_canvas.Alive()) return null;
        for (int i = _canvas!.childCount - 1; i >= 0; i--)
            if (_canvas.GetChild(i).GetComponent<BasePanel>() is { Showing: true } panel && panel.gameObject.activeSelf) return panel;
        return null;
    }

    public void ChangeBrawn() => changeBrawn?.Invoke();

    public void ChangeCoins() => changeCoins?.Invoke();

    private T Create<T>() where T : BasePanel
    {
        string name = typeof(T).Name;
        var ctx = EngineContext.Current;
        var template = ctx.Resources.Load<Template>(PanelFolder + name)
            ?? throw new InvalidOperationException($"there is no shell panel {PanelFolder}{name}");
        var go = GameObject.Instantiate(template, canvasTrans);
        var panel = go.GetComponent<T>() ?? throw new InvalidOperationException($"{PanelFolder}{name} has no {name}");
        panelDic[name] = panel;
        return panel;
    }
}
