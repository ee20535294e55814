using System.Globalization;

namespace Driftwood.Desktop.App;

/// <summary>
/// Where the user's things live and which language the system speaks. The environment is passed in
/// (a name → value lookup) so the rules can be checked without touching the real one.
/// </summary>
public static class UserEnvironment
{
    public const string DataDirVariable = "DRIFTWOOD_DATA_DIR";

    public static string? Real(string name) => Environment.GetEnvironmentVariable(name);

    /// <summary>The option, else $DRIFTWOOD_DATA_DIR, else the platform's folder for per-user data.</summary>
    public static string DataDir(string? option, Func<string, string?> env)
    {
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        if (env(DataDirVariable) is { Length: > 0 } moved) return Path.GetFullPath(moved);
        return Path.Combine(UserDataRoot(env), "Driftwood");
    }

    private static string UserDataRoot(Func<string, string?> env)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // XDG says a relative XDG_DATA_HOME is invalid and must be ignored
            if (env("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return xdg;
            var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share");
        }
        return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
    }

    /// <summary>
    /// The system language as a culture name: the POSIX locale variables first (LC_ALL, LC_MESSAGES, LANG,
    /// in that order of strength), else the UI culture. "C" and "POSIX" name no language.
    /// </summary>
    public static string SystemCulture(Func<string, string?> env, CultureInfo uiCulture)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            var lang = v.Split('.', '@')[0].Replace('_', '-');
            if (lang is "C" or "POSIX") break;
            return lang;
        }
        return uiCulture.Name;
    }

    /// <summary>The display language the game starts in when none is asked for: Chinese for any zh culture, else English.</summary>
    public static string DisplayLanguage(string systemCulture)
        => systemCulture.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? "zh" : "en";
}
