using Engine;
using Morvelt.Brisko.LevelManagement;

namespace Morvelt.Game;

/// <summary>
/// Sets up the pillar field when the level starts: which pillars stand and how much health each row has, from the
/// era and the running level number. Pillars come in rows of three, in row order. In era 0 only the first half
/// stands (the very first level with its own gentle table); era 1 shows them all; from era 2 the extended table.
/// Rows past the tables keep the health they were given. What closes the field (a wall, or the era ending) is moved
/// just past the last standing row, so the army never marches through empty rows to reach it.
/// </summary>
public class EndingPillarManager : Behaviour
{
    public int[] firstLevelPillarHealt = [3, 6, 15, 30, 80, 165, 225, 350, 225, 350, 475, 600, 725, 975, 1200, 1500];
    public int[] pillarHealt = [5, 20, 35, 50, 80, 165, 225, 350, 225, 350, 475, 600, 725, 975, 1200, 1500];
    public int[] pillarHealtExtended = [50, 175, 300, 425, 550, 800, 1100, 1300, 1600, 1700, 1900, 2100, 2300, 2700, 3100, 3500];

    /// <summary>In row order: three consecutive pillars form one row.</summary>
    public EndingPillar[] _pillars = [];

    /// <summary>Optional: what ends the field (a wall troops die on, or the era ending), placed past the last standing row.</summary>
    public Transform? closingObj;
    /// <summary>How far past the last standing row <see cref="closingObj"/> stands.</summary>
    public float closingGap = 6f;

    public const int PillarsPerRow = 3;

    protected override void Start() => SetUp(LevelServiceLocator.Instance.ActiveLoader.VirtualCurrentLevelIndex, EraManager.CurrentEra);

    /// <summary>The table and the number of standing pillars for level <paramref name="level"/> in era <paramref name="era"/>.</summary>
    public (int[] table, int active) Choose(int level, int era, int pillarCount) => era switch
    {
        <= 0 when level == 0 => (firstLevelPillarHealt, pillarCount / 2),
        <= 0 => (pillarHealt, pillarCount / 2),
        1 => (pillarHealt, pillarCount),
        _ => (pillarHealtExtended, pillarCount),
    };

    public void SetUp(int level, int era)
    {
        var (table, active) = Choose(level, era, _pillars.Length);
        EndingPillar? last = null;
        for (int i = 0; i < _pillars.Length; i++)
        {
            var pillar = _pillars[i];
            if (i >= active)
            {
                pillar.GameObject.SetActive(false);
                continue;
            }
            if (i / PillarsPerRow < table.Length) pillar.SetHealth(table[i / PillarsPerRow]);
            if (last is null || pillar.Transform.Position.Z > last.Transform.Position.Z) last = pillar;
        }
        if (closingObj is not null && last is not null)
        {
            var p = closingObj.Position;
            closingObj.Position = p with { Z = last.Transform.Position.Z + closingGap };
        }
    }
}
