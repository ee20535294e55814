using Driftwood.Engine;
using Driftwood.Game.Localisation;

namespace Driftwood.Game.Layout;

/// <summary>Translates its text label once when it starts; texts set through <see cref="Text"/> are translated too.</summary>
public sealed class TransScript : Component
{
    private Text? text;

    public override void Start()
    {
        text = GetComponent<Text>();
        if (text is not null) text.text = Translator.Translate(text.text);
    }

    public string Text
    {
        get => (text ??= GetComponent<Text>())?.text ?? "";
        set
        {
            if ((text ??= GetComponent<Text>()) is { } label) label.text = Translator.Translate(value);
        }
    }
}
