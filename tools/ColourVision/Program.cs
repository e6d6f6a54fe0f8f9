/*
 * Runs Cli on the console streams; its result becomes the exit code.
 */
using ColourVision;

return Cli.Run(args, Console.Out, Console.Error);
