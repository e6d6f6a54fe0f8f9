using TestSupport;

namespace Engine.Tests;

/// <summary>Whatever a test leaves behind in process-wide state, the next world test starts from the same place.</summary>
public sealed class IsolationTests : WorldTest
{
    private static readonly List<string> Leaked = new();

    private sealed class LeftBehindSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Leaked.Add(message);
    }

    private sealed class EmptyResources : IResourceProvider
    {
        public IReadOnlyList<object> LoadAll(string path, Type type) => Array.Empty<object>();
    }

    // Both rows check the same clean start and then make the same mess, so whichever runs second shows that the
    // first one's mess did not reach it: the same draws, settings, provider and sinks in either order.
    [Theory]
    [InlineData("first")]
    [InlineData("second")]
    public void Two_tests_draw_the_same_numbers_and_see_the_same_settings_in_either_order(string run)
    {
        Assert.Equal(new[] { 874, 618, 266, 962, 570 }, Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)));
        Assert.Equal((RuntimePlatform.Headless, -1, DataFolder), (Application.Platform, Application.TargetFrameRate, Application.PersistentDataPath));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), Application.ContentPath);
        Assert.IsType<JsonResourceProvider>(Resources.Provider);
        Leaked.Clear();
        Log.Info("heard only by this test's sinks");
        Assert.Empty(Leaked);

        for (int i = 0; i < 17; i++) GameRandom.Range(0, 1000);
        Application.Platform = RuntimePlatform.Android;
        Application.TargetFrameRate = 30;
        Application.ContentPath = "/nowhere/" + run;
        Resources.Provider = new EmptyResources();
        Log.AddSink(new LeftBehindSink());
    }
}
