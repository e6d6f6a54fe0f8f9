using System.Globalization;
using Engine;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace LevelCheck;

/// <summary>
/// Riders reach the main gate before it collects its allies: a pot that arrives later is lost, an ally misses the
/// pots. The worst case is timed: a capsule broken, a pot knocked off or a platform archer felled just as the army's
/// front reaches it (a stack or an archer pushed by the shields as far as it goes), and no pot yet waiting at the gate,
/// so the collection begins <see cref="MainGate.CollectDelay"/> after the army walks into the hand-out trigger. A
/// rider hops onto the lane, which takes it no further, then rides faster than the army marches and makes up ground:
/// the further before the gate it starts, the earlier it arrives.
/// </summary>
public static class RiderRules
{
    public static void RidersReachTheMainGateInTime(LevelView level, Problems problems)
    {
        if (level.Base is null) return;
        var gates = level.Placements.Where(static p => p.Get<MainGate>() is not null).ToList();
        if (gates.Count == 0) return; // said by the rule that wants a main gate
        float march = level.Base.Settings.moveSpeed;
        foreach (var p in level.Placements)
        {
            if (Sends(p) is not { } rider) continue;
            var gate = gates.Where(g => g.Position.Z > rider.Start).MinBy(static g => g.Position.Z);
            if (gate is null)
            {
                problems.Add(level.File, p.PositionPath, $"it stands at z {N(p.Position.Z)}, past every main gate (the last at z {N(gates.Max(static g => g.Position.Z))}): its riders never reach one");
                continue;
            }
            if (HandOutAt(level, gate.Get<MainGate>()!) is not { } handOut) continue; // no trigger starts its hand-out
            float arrival = ArrivalZone(gate);
            float late = rider.Hop + (arrival - rider.Start) / rider.Speed - ((handOut - rider.Start) / march + MainGate.CollectDelay);
            if (late <= 0) continue;
            string when = $"its riders may reach the main gate at z {N(gate.Position.Z)} {S(late)} s after it collects its allies ({rider.Loss})";
            if (rider.Speed <= march)
            {
                problems.Add(level.File, p.PositionPath, $"{when}: they ride no faster than the army marches ({N(rider.Speed)} against {N(march)} units a second), so no place before the gate gives them time");
                continue;
            }
            // Where the last rider may start at the latest, less the way the shields push the object forward.
            float latest = (handOut / march + MainGate.CollectDelay - rider.Hop - arrival / rider.Speed) / (1 / march - 1 / rider.Speed);
            float stand = MathF.Floor((latest - rider.Pushed) * 10) / 10;
            problems.Add(level.File, p.PositionPath, $"{when}: stand at z {N(stand)} or before");
        }
    }

    /// <summary>
    /// Pots are drunk at the main gate by the allies waiting there, and allies come only from capsules: a gate that pots
    /// ride to must also be one that a capsule's allies ride to, or every pot that reaches it is thrown away. Said once
    /// per gate, at the first object that sends it pots.
    /// </summary>
    public static void PotsHaveAlliesToDrinkThem(LevelView level, Problems problems)
    {
        var gates = level.Placements.Where(static p => p.Get<MainGate>() is not null).ToList();
        if (gates.Count == 0) return; // said by the rule that wants a main gate
        PlacementView? GateOf(PlacementView p) =>
            Sends(p) is { } rider ? gates.Where(g => g.Position.Z > rider.Start).MinBy(static g => g.Position.Z) : null;
        var fed = level.Placements.Where(static p => p.Get<Capsule>() is not null).Select(GateOf).OfType<PlacementView>().ToHashSet();
        var potsByGate = level.Placements
            .Where(static p => p.Get<PotGate>() is not null || p.Get<PlatformArcherEnemy>() is not null)
            .Select(p => (Source: p, Gate: GateOf(p)))
            .Where(s => s.Gate is not null && !fed.Contains(s.Gate))
            .GroupBy(static s => s.Gate!);
        foreach (var group in potsByGate)
        {
            var first = group.First().Source;
            int more = group.Count() - 1;
            string what = first.Get<PotGate>() is not null ? "a pot stack sends its pots" : "a platform archer throws its pot";
            string others = more == 0 ? "" : $" (and {more} more pot {(more == 1 ? "source" : "sources")} with it)";
            problems.Add(level.File, first.Path, $"{what} to the main gate at z {N(group.Key.Position.Z)}{others}, but no capsule frees allies for that gate: nobody waits there to drink the pots, so every one is lost; place a Capsule and its CapsuleGate before the gate");
        }
    }

    /// <summary>Where an object's last rider starts down the lane in the worst case, how long its hop takes and how fast
    /// it rides; null for an object that sends none.</summary>
    private static Rider? Sends(PlacementView p)
    {
        float z = p.Position.Z;
        if (p.Get<Capsule>() is { } capsule)
        {
            // The first ally lands where the capsule stands, the others ahead of it.
            var ride = capsule.allys.Select(static a => a.GetComponent<ConveyorObj>()).FirstOrDefault(static r => r is not null);
            return new Rider(z, 0, ride?.jumpTime ?? PotTemplates.RiderHopTime, ride?.moveSpeed ?? PotTemplates.RiderSpeed, "an ally then misses the pots");
        }
        if (p.Get<PotGate>() is { } stack)
            return Pushed(z, stack.jumpCount, stack.jumpOffset.Z);
        if (p.Get<PlatformArcherEnemy>() is { } archer)
            return Pushed(z, archer.jumpCount, archer.jumpOffset.Z);
        return null;
    }

    private static Rider Pushed(float z, int pushes, float step)
    {
        float pushed = Math.Max(0, pushes) * Math.Max(0f, step);
        return new Rider(z + pushed, pushed, PotTemplates.RiderHopTime, PotTemplates.RiderSpeed, "a pot is then lost");
    }

    /// <param name="Start">Depth at which the last rider lands on the lane.</param>
    /// <param name="Pushed">How far the shields may have pushed the object forward first.</param>
    /// <param name="Loss">What a late rider costs.</param>
    private sealed record Rider(float Start, float Pushed, float Hop, float Speed, string Loss);

    /// <summary>Where riders stop: the near edge of the gate's own trigger.</summary>
    private static float ArrivalZone(PlacementView gate) =>
        gate.Root.GetComponent<BoxCollider>() is { } zone ? gate.Position.Z + zone.Center.Z - zone.Size.Z / 2 : gate.Position.Z;

    /// <summary>Where the army's front first walks into a trigger that starts the gate's hand-out; null when none does.</summary>
    private static float? HandOutAt(LevelView level, MainGate gate)
    {
        float? first = null;
        foreach (var root in level.Scene.RootObjects)
            foreach (var trigger in root.GetComponentsInChildren<PlayerTrigger>(true))
            {
                if (!trigger.trigger.Any(a => a is PotDrinkAction d && d.Gate == gate)) continue;
                float z = trigger.col is BoxCollider box ? trigger.Transform.Position.Z + box.Center.Z - box.Size.Z / 2 : trigger.Transform.Position.Z;
                if (first is not { } f || z < f) first = z;
            }
        return first;
    }

    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    private static string S(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
