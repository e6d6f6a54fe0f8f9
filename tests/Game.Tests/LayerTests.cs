using System.Reflection;
using Engine;
using Morvelt.Game;
using TestSupport;

namespace Game.Tests;

public sealed class LayerTests : WorldTest
{
    [Fact]
    public void The_shipped_layer_matrix_numbers_the_layers_as_the_game_does_and_keeps_the_wrong_pairs_apart()
    {
        GameStartup.RegisterContent();
        GameLayers.Apply();

        var constants = typeof(GameLayers).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(int)).ToArray();
        Assert.Equal(7, constants.Length);
        foreach (var f in constants) Assert.Equal((int)f.GetValue(null)!, CollisionLayers.NameToLayer(f.Name));

        // What must meet: troops and the army root with track objects and arrival zones, spears with targets,
        // riders with the main gate.
        (int, int)[] meet =
        {
            (GameLayers.Soldier, GameLayers.TrackObject), (GameLayers.Soldier, GameLayers.Sensor),
            (GameLayers.Army, GameLayers.TrackObject), (GameLayers.Army, GameLayers.Sensor),
            (GameLayers.Spear, GameLayers.TrackObject), (GameLayers.Rider, GameLayers.Sensor),
            (GameLayers.Default, GameLayers.Rider),
        };
        // What must not: the army root with its own soldiers, soldiers with each other and with their own spears,
        // riders with the obstacles beside the conveyor, track objects with each other.
        (int, int)[] apart =
        {
            (GameLayers.Army, GameLayers.Soldier), (GameLayers.Soldier, GameLayers.Soldier), (GameLayers.Spear, GameLayers.Soldier),
            (GameLayers.Rider, GameLayers.TrackObject), (GameLayers.TrackObject, GameLayers.TrackObject), (GameLayers.Spear, GameLayers.Spear),
        };
        Assert.All(meet, p => Assert.True(CollisionLayers.Collide(p.Item1, p.Item2) && CollisionLayers.Collide(p.Item2, p.Item1), $"{p} should meet"));
        Assert.All(apart, p => Assert.False(CollisionLayers.Collide(p.Item1, p.Item2), $"{p} should stay apart"));
    }
}
