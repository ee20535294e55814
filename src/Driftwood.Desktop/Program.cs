/*
 * Passes arguments and console streams to Launcher.Run, whose result becomes the exit code.
 */
using Driftwood.Desktop.App;

return Launcher.Run(args, Console.Out, Console.Error);
