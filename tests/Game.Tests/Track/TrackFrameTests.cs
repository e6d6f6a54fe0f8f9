using System.Numerics;
using Engine;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests.Track;

/// <summary>What a level full of track objects costs a frame once it runs steadily: no garbage.</summary>
public sealed class TrackFrameTests : TrackTest
{
    [Fact]
    public void A_steady_frame_of_shooting_archers_regenerating_capsules_and_moving_obstacles_allocates_nothing()
    {
        for (int i = 0; i < 4; i++)
        {
            float z = 20 + i * 15;
            EnemyTemplates.Archer.Instantiate(new ArcherSettings { firerate = 3f }, new Vector3(-1, 0, z), Quaternion.Identity);
            EnemyTemplates.PlatformArcher.Instantiate(new PlatformArcherSettings { firerate = 3f }, new Vector3(1.5f, 0, z), Quaternion.Identity);
            EnemyTemplates.MoneyEnemy.Instantiate(new MoneyEnemySettings(), new Vector3(0, 0, z + 3), Quaternion.Identity);
            ObstacleTemplates.Saw.Instantiate(new SawSettings(), new Vector3(0, 0, z + 5), Quaternion.Identity);
            ObstacleTemplates.SwingingLog.Instantiate(new SwingingLogSettings(), new Vector3(0, 0, z + 7), Quaternion.Identity);
            GateTemplate.Template.Instantiate(new GateSettings(), new Vector3(-1.5f, 0, z + 9), Quaternion.Identity);
            PotTemplates.PotGate.Instantiate(new PotGateSettings(), new Vector3(1.5f, 0, z + 11), Quaternion.Identity);
        }
        var capsule = CapsuleTemplates.Template.Instantiate(new CapsuleSettings(), new Vector3(0, 0, 90), Quaternion.Identity);
        MainGateTemplates.Template.Instantiate(new MainGateSettings(), new Vector3(TrackLane.X, 0, 120), Quaternion.Identity);
        // Past the first arrows' life, so the bows shoot arrows that came back.
        Seconds(6f);
        Assert.True(GameObject.FindAll<ArrowShooter>().All(static s => s.ShotCount > 8));
        capsule.TakeHit(100); // so it regenerates through the frames measured
        Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.InRange(capsule.currentHealth, 60f, 139f); // it regenerated during the frames measured
    }
}
