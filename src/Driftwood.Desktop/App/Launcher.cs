namespace Driftwood.Desktop.App;

/// <summary>Reads the command line and runs the game; the exit code is 0 when all went well, 2 for a bad command line, 1 for a failure.</summary>
public static class Launcher
{
    public const int Ok = 0, Failed = 1, BadUsage = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (LaunchOptionsException e) { return Usage(stderr, e.Message); }

        if (options.Help)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return Ok;
        }
        try { return new DesktopApp(options, stderr).Run(); }
        catch (LaunchOptionsException e) { return Usage(stderr, e.Message); }
    }

    private static int Usage(TextWriter stderr, string message)
    {
        stderr.WriteLine($"Driftwood: {message}");
        stderr.WriteLine("Try 'Driftwood --help' for the options.");
        return BadUsage;
    }
}
