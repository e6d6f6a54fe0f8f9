// A release is made, unpacked and run on Linux: the archives keep Unix file modes, and Wine runs the Windows build.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
