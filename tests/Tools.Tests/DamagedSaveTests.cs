using Reliability.Saves;

namespace Tools.Tests;

/// <summary>
/// Every damaged save of the reliability suite before the game in this process: the store opens and does with the
/// file what the damage calls for (keeps it, moves it aside, reads it into memory, or leaves it alone), and the whole
/// game boots over it, shops and marches, and a restart finds what it saved. Damage made of file modes does not bind
/// root; the window runs below and the end-to-end tests cover those.
/// </summary>
public sealed class DamagedSaveTests : WorldTest
{
    public static TheoryData<string> Damages => new(SaveDamages.All.Select(d => d.Name));

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_comes_through_a_damaged_save(string name)
    {
        var damage = SaveDamages.Named(name);
        if (damage.Unprivileged && !SaveTrials.ModesHold) return;
        using var dir = new TempDir();
        Assert.Empty(SaveTrials.Store(damage, dir["store"]));
        Assert.Empty(SaveTrials.Game(damage, dir["game"]));
    }

    [Fact]
    public void The_catalogue_has_a_name_per_damage_and_every_outcome()
    {
        Assert.True(SaveDamages.All.Count >= 20);
        Assert.Equal(SaveDamages.All.Count, SaveDamages.All.Select(d => d.Name).Distinct().Count());
        Assert.Equal(Enum.GetValues<SaveOutcome>().Order(), SaveDamages.All.Select(d => d.Outcome).Distinct().Order());
    }
}

/// <summary>A few damaged saves before the real program in its window, as the player meets them (the tool runs them all).</summary>
public sealed class DamagedSaveWindowTests
{
    [Theory]
    [InlineData("random-bytes")]
    [InlineData("read-only-folder")]
    [InlineData("named-pipe")]
    [InlineData("write-locked-by-another-process")]
    [InlineData("flock-held-by-another-program")]
    public void The_program_starts_plays_and_ends_on_its_own(string name)
    {
        using var dir = new TempDir();
        Assert.Empty(SaveRuns.Run(SaveDamages.Named(name), dir.Path));
    }
}
