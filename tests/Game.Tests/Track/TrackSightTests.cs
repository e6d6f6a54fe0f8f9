using System.Numerics;
using Engine;
using Morvelt.Game;
using Morvelt.Game.Autoplay;
using Morvelt.Game.Templates;

namespace Game.Tests.Track;

/// <summary>What the bot sees of the track.</summary>
public sealed class TrackSightTests : TrackTest
{
    /// <summary>The bot reads the arrows from the bows instead of the whole scene; its steering weighs them in order, so
    /// the set and the order must stay the scene's while bows reuse arrows, arrows get used up and an archer falls.</summary>
    [Fact]
    public void The_arrows_in_sight_are_the_scenes_live_arrows_oldest_first()
    {
        var fast = EnemyTemplates.Archer.Instantiate(new ArcherSettings { firerate = 2f }, new Vector3(-1, 0, 30), Quaternion.Identity);
        EnemyTemplates.Archer.Instantiate(new ArcherSettings { firerate = 1.3f }, new Vector3(1, 0, 34), Quaternion.Identity);
        Step();
        var sight = new TrackSight();
        sight.Scan();

        int seen = 0;
        for (int frame = 0; frame < 60 * 14; frame++)
        {
            Step();
            // Two seconds after the bows start reusing arrows, a troop uses one up; later the fast archer falls.
            if (frame == 60 * 7) EngineObject.Destroy(GameObject.FindAll<EnemyArrow>()[1].GameObject);
            if (frame == 60 * 9) fast.TakeHit(1000);
            sight.ScanArrows();
            var scene = GameObject.FindAll<EnemyArrow>().Where(static a => a.GetComponent<BoxCollider>() is { IsLive: true });
            Assert.Equal(scene, sight.Arrows.Select(static h => (EnemyArrow)h.Obstacle));
            seen = Math.Max(seen, sight.Arrows.Count);
        }
        Assert.True(seen >= 8, $"at most {seen} arrows in the air at once");
    }
}
