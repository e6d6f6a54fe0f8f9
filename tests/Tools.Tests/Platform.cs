// The reliability suite drives the program as a player on Linux does: file modes, pipes, a virtual screen.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
