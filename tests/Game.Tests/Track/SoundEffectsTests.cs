using Morvelt.Brisko;
using Morvelt.Game;

namespace Game.Tests.Track;

/// <summary>The game's pacing of its effects over the sound module, which itself plays every request.</summary>
public sealed class SoundEffectsTests : TrackTest
{
    [Fact]
    public void One_clip_sounds_once_a_frame_and_no_faster_than_it_can_be_heard_while_others_overlap()
    {
        SoundEffects.Play(SoundManagerModule.ENEMY_DEATH);
        SoundEffects.Play(SoundManagerModule.ENEMY_DEATH);
        SoundEffects.Play(SoundManagerModule.ENEMY_DEATH);
        SoundEffects.Play(SoundManagerModule.GLASS_BREAK);
        Step(3); // 50 ms later: still too soon to be heard as a new hit
        SoundEffects.Play(SoundManagerModule.ENEMY_DEATH);
        Step(2); // past the shortest repeat
        SoundEffects.Play(SoundManagerModule.ENEMY_DEATH);

        Assert.Equal([SoundManagerModule.ENEMY_DEATH, SoundManagerModule.GLASS_BREAK, SoundManagerModule.ENEMY_DEATH], Sounds);

        // A new start of the sound module (a new process over the same save) is a clean slate: its clock starts
        // again at 0, below the last start remembered.
        int before = SoundCount(SoundManagerModule.ENEMY_DEATH);
        Reboot();
        SoundEffects.Play(SoundManagerModule.ENEMY_DEATH);
        Assert.Equal(before + 1, SoundCount(SoundManagerModule.ENEMY_DEATH));
    }
}
