namespace Driftwood.Engine;

/// <summary>
/// The application around the game: quitting, the data folder and the platform's language.
/// The backend asks <see cref="Quit"/> when the window closes; game code saves in <see cref="quitting"/>.
/// </summary>
public sealed class Application
{
    private bool _quitting;

    /// <summary>Raised once when the application is about to end, before the window closes.</summary>
    public event Action? quitting;

    /// <summary>True once a quit has been asked for; the backend ends its loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Folder of the preference store and the log.</summary>
    public string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "Driftwood");

    /// <summary>Whether the game's window has the keyboard focus; the backend keeps it up to date.</summary>
    public bool isFocused { get; set; } = true;

    /// <summary>The system language as a culture name ("en-GB", "zh-CN").</summary>
    public string systemLanguage { get; set; } = "en";

    /// <summary>Runs the quit handlers (once) and asks the backend to stop.</summary>
    public void Quit()
    {
        QuitRequested = true;
        if (_quitting) return;
        _quitting = true;
        quitting?.Invoke();
    }
}
