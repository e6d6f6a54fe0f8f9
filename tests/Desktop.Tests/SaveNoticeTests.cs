namespace Desktop.Tests;

/// <summary>The banner about a save that fails in play: shown in full from the first failed write, then as a thin
/// strip for as long as writes fail, then "saved again" for a few seconds, fading, then nothing.</summary>
public class SaveNoticeTests
{
    [Fact]
    public void The_banner_follows_the_store_from_the_first_failure_to_saving_again_and_then_clears()
    {
        var notice = new SaveNotice();
        // (seconds, the store's failure) → what shows: the text, its strength, and whether it is good news.
        string full = SaveNotice.FailureText("the disk is full"), strip = SaveNotice.StripText("the disk is full");
        var steps = new (double At, string? Failure, (string, float, bool, bool)? Shown)[]
        {
            (0, null, null),
            (1, "the disk is full", (full, 1f, false, false)),
            (1 + SaveNotice.FullSeconds / 2, "the disk is full", (full, 1f, false, false)),
            (1 + SaveNotice.FullSeconds, "the disk is full", (strip, 1f, false, true)), // narrows, and stays while writes fail
            (30, "the save file cannot be written", (SaveNotice.StripText("the save file cannot be written"), 1f, false, true)),
            (40, null, (SaveNotice.AgainText, 1f, true, false)),
            (40 + SaveNotice.AgainSeconds + SaveNotice.FadeSeconds / 2, null, (SaveNotice.AgainText, 0.5f, true, false)),
            (40 + SaveNotice.AgainSeconds + SaveNotice.FadeSeconds, null, null),
            (60, "the disk is full", (full, 1f, false, false)), // a second spell of failures starts in full again
            (61, null, (SaveNotice.AgainText, 1f, true, false)),
            (62, "the disk is full", (full, 1f, false, false)), // failing again cuts the good news short
        };
        foreach (var (at, failure, shown) in steps)
        {
            notice.Update(failure, at);
            Assert.True(Equals(shown, notice.Banner(at)), $"at {at} s: expected {shown}, shown {notice.Banner(at)}");
        }
    }
}
