/*
 * Carries one played level from the worker process to the report. From copies a LevelPlay into a
 * Row, ToCsv writes it as a line for both the worker's output and levels.csv, and Parse rebuilds
 * it on the parent's side. The same field order is repeated in the record's parameters, Header,
 * From, ToCsv and Parse, so a new field has to go into all of them at the same place, and the
 * Fields count with it.
 */
using System.Globalization;
using Morvelt.Game.Autoplay;

namespace BalanceSim;

/// <summary>One level played, as the CSV holds it.</summary>
public sealed record Row(
    int Era, string Level, string Bot, float Duration, int GoldEarned, int AlliesRecruited, int SoldiersLost,
    int PillarRowsBroken, int GoldAfterShopping, float ArmyPower,
    int LevelIndex, int VirtualIndex, float TrackSeconds, int PillarRowsStanding, int Purchases, bool CouldAfford, bool EraCompleted,
    int BrutesKilled, int Brutes, int GatesTaken, int GainsTaken,
    int GatePairs, int RealChoices, float LargestGateGrowth, int LargestGateDamage, int CheapestPrice,
    int PotsSent = 0, int PotsDrunk = 0)
{
    public const string Header =
        "era,level,bot,duration_s,gold_earned,allies_recruited,soldiers_lost,pillar_rows_broken,gold_after_shopping,army_power," +
        "level_index,virtual_index,track_s,pillar_rows_standing,purchases,could_afford_after,era_completed,brutes_killed,brutes,gates_taken,gains_taken," +
        "gate_pairs,real_choices,largest_gate_growth,largest_gate_damage,cheapest_price,pots_sent,pots_drunk";

    /// <summary>Fields in a line.</summary>
    private const int Fields = 28;

    /// <summary>
    /// A culture with a decimal comma would write 42.50 as "42,50" and split one field in two.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static Row From(LevelPlay l) => new(
        l.Era, l.Scene, l.Bot.Name(), l.Duration, l.GoldEarned, l.AlliesRecruited, l.SoldiersLost, l.PillarRowsBroken,
        l.GoldAfterShopping, l.ArmyPower, l.LevelIndex, l.VirtualIndex, l.TrackSeconds, l.PillarRowsStanding, l.Purchases,
        l.CouldAffordAfter, l.EraCompleted, l.BrutesKilled, l.Brutes, l.GatesTaken, l.GainsTaken,
        l.GatePairs, l.RealChoices, l.LargestGateGrowth, l.LargestGateDamage, l.CheapestPrice, l.PotsSent, l.PotsDrunk);

    /// <summary>
    /// Rounds on the way: a duration of 60.004 is written as "60.00" and comes back as 60, so the
    /// parent judges the rounded figures. Level and Bot are not quoted and must hold no comma, as a
    /// 29th field makes Parse return null.
    /// </summary>
    public string ToCsv() => string.Join(',',
        Era.ToString(Inv), Level, Bot, Duration.ToString("0.00", Inv), GoldEarned.ToString(Inv), AlliesRecruited.ToString(Inv),
        SoldiersLost.ToString(Inv), PillarRowsBroken.ToString(Inv), GoldAfterShopping.ToString(Inv), ArmyPower.ToString("0", Inv),
        LevelIndex.ToString(Inv), VirtualIndex.ToString(Inv), TrackSeconds.ToString("0.00", Inv), PillarRowsStanding.ToString(Inv),
        Purchases.ToString(Inv), CouldAfford ? "1" : "0", EraCompleted ? "1" : "0",
        BrutesKilled.ToString(Inv), Brutes.ToString(Inv), GatesTaken.ToString(Inv), GainsTaken.ToString(Inv),
        GatePairs.ToString(Inv), RealChoices.ToString(Inv), LargestGateGrowth.ToString("0.00", Inv), LargestGateDamage.ToString(Inv), CheapestPrice.ToString(Inv),
        PotsSent.ToString(Inv), PotsDrunk.ToString(Inv));

    /// <summary>Reads a line <see cref="ToCsv"/> wrote; null when it is not one.</summary>
    public static Row? Parse(string line)
    {
        // The count alone does not prove a data line: Header also has 28 fields, and it is turned
        // away only when int.Parse fails on "era".
        var f = line.Split(',');
        if (f.Length != Fields) return null;
        try
        {
            // Arguments follow the column order by position, and neighbours of the same type could
            // be swapped without a compile error. A flag is true only for "1"; any other text
            // reads as false and does not reject the line.
            return new Row(int.Parse(f[0], Inv), f[1], f[2], float.Parse(f[3], Inv), int.Parse(f[4], Inv), int.Parse(f[5], Inv),
                int.Parse(f[6], Inv), int.Parse(f[7], Inv), int.Parse(f[8], Inv), float.Parse(f[9], Inv), int.Parse(f[10], Inv),
                int.Parse(f[11], Inv), float.Parse(f[12], Inv), int.Parse(f[13], Inv), int.Parse(f[14], Inv), f[15] == "1", f[16] == "1",
                int.Parse(f[17], Inv), int.Parse(f[18], Inv), int.Parse(f[19], Inv), int.Parse(f[20], Inv),
                int.Parse(f[21], Inv), int.Parse(f[22], Inv), float.Parse(f[23], Inv), int.Parse(f[24], Inv), int.Parse(f[25], Inv),
                int.Parse(f[26], Inv), int.Parse(f[27], Inv));
        }
        catch (FormatException) { return null; }
        catch (OverflowException) { return null; }
    }
}
