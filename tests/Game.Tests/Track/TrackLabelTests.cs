using System.Numerics;
using Engine;
using Morvelt.Game.Templates;

namespace Game.Tests.Track;

/// <summary>
/// How the track's labels take part in the screen's label layout: a gate's name and value are keys that move as one
/// (nothing may cover them) and its value grows no wider than its door; a health display's bar and number move as
/// one.
/// </summary>
public sealed class TrackLabelTests : TrackTest
{
    [Fact]
    public void Gates_label_as_keys_and_health_displays_move_as_one()
    {
        var gate = GateTemplate.Template.Instantiate(new GateSettings { width = 2.8f }, new Vector3(-1.5f, 0, 20), Quaternion.Identity);
        var name = gate.upgradeNameText!;
        var value = gate.valueText!;
        Assert.Equal((LabelRank.Key, LabelRank.Key), (name.Rank, value.Rank));
        Assert.NotNull(value.Group);
        Assert.Same(name.Group, value.Group);
        Assert.True(value.MinScreenShare > 0 && value.MaxWidth is > 0 and < 2.8f);

        var brute = EnemyTemplates.MoneyEnemy.Instantiate(new MoneyEnemySettings(), new Vector3(0, 0, 30), Quaternion.Identity);
        Assert.Equal(LabelRank.Spaced, brute.healtTXT!.Rank);
        Assert.NotNull(brute.HealthSlider!.Group);
        Assert.Same(brute.HealthSlider.Group, brute.healtTXT.Group);
    }
}
