/*
 * Runs the benchmark named by the first argument and passes it the whole array, so a benchmark
 * finds its own name at index 0 and its options from index 1.
 */
using Driftwood.Bench;

// Each benchmark is a class of its own; the first argument picks one, the rest are its own.
var which = args.Length > 0 ? args[0] : "";
switch (which)
{
    case "nav": NavigationBench.Run(args); break;
    case "render": RenderBench.Run(args); break;
    case "game": GameDrawBench.Run(args); break;
    case "frame": FrameBench.Run(args); break;
    case "player": PlayerBench.Run(args); break;
    case "creatures": CreatureBench.Run(args); break;
    case "startup": AppStartupBench.Run(args); break;
    case "save": SaveBench.Run(args); break;
    case "areas": AreaBench.Run(args); break;
    case "cave-render": CaveRenderBench.Run(args); break;
    case "weather": WeatherBench.Run(args); break;
    case "png": ImageBench.Run(args); break;
    case "look": LookBench.Run(args); break;
    case "compare": ShotCompare.Run(args); break;
    default:
        // Reached for a missing name as well, since that becomes the empty string.
        Console.Error.WriteLine("usage: Driftwood.Bench nav|render|game|frame|player|creatures|startup|save|areas|cave-render|weather|png|look|compare [arguments]");
        return 2;
}
// Zero unless the benchmark set Environment.ExitCode while it ran.
return Environment.ExitCode;
