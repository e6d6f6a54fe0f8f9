using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;

namespace Morvelt.Game;

/// <summary>The player pressed the start button: play begins.</summary>
public readonly struct LevelStartEvent : IObjectSummary
{
    public (string Name, object? Value)[] GetSummaryMembers() => [];
}

/// <summary>The army's root crossed the end line.</summary>
public readonly struct EndLineCrossedEvent : IObjectSummary
{
    public (string Name, object? Value)[] GetSummaryMembers() => [];
}

/// <summary>The run is over: true when the era is completed, false when the level is completed normally.</summary>
public readonly struct GameHasEndEvent : IObjectSummary
{
    public readonly bool isSucces;

    public GameHasEndEvent(bool succesStat) => isSucces = succesStat;

    public (string Name, object? Value)[] GetSummaryMembers() => [(nameof(isSucces), isSucces)];
}

/// <summary>The main gate released a waiting troop that joins the army.</summary>
public readonly struct CollectAllyEvent : IObjectSummary
{
    public readonly TroopType troopType;
    public readonly int eraId;
    public readonly int typeId;

    public CollectAllyEvent(TroopType type, int era_Id, int type_Id)
    {
        troopType = type;
        eraId = era_Id;
        typeId = type_Id;
    }

    public (string Name, object? Value)[] GetSummaryMembers() =>
        [(nameof(troopType), troopType), (nameof(eraId), eraId), (nameof(typeId), typeId)];
}

/// <summary>A troop must die: <see cref="allyId"/> is its position in the army's list of its kind.</summary>
public readonly struct DestroyAllyEvent : IObjectSummary
{
    public readonly TroopType troopType;
    public readonly int allyId;

    public DestroyAllyEvent(TroopType type, int id)
    {
        troopType = type;
        allyId = id;
    }

    public (string Name, object? Value)[] GetSummaryMembers() => [(nameof(troopType), troopType), (nameof(allyId), allyId)];
}

/// <summary>A gate changed an in-level value for the rest of the level.</summary>
public readonly struct InGameUpgradeValueChangedEvent : IObjectSummary
{
    public readonly UpgradeType Type;
    public readonly float Delta;

    public InGameUpgradeValueChangedEvent(UpgradeType type, float delta)
    {
        Type = type;
        Delta = delta;
    }

    public (string Name, object? Value)[] GetSummaryMembers() => [(nameof(Type), Type), (nameof(Delta), Delta)];
}

/// <summary>The shield line hit something with non-zero damage.</summary>
public readonly struct ShieldHitEvent : IObjectSummary
{
    public (string Name, object? Value)[] GetSummaryMembers() => [];
}

/// <summary>A gate spawned its pickup text.</summary>
public readonly struct GateUiEffectEvent : IObjectSummary
{
    public readonly FloatingText damageNumberObj;

    public GateUiEffectEvent(FloatingText dnObj) => damageNumberObj = dnObj;

    public (string Name, object? Value)[] GetSummaryMembers() => [(nameof(damageNumberObj), damageNumberObj)];
}

/// <summary>Coins fly from <see cref="emitTransform"/>'s world position.</summary>
public readonly struct CoinCollectedEvent : IObjectSummary
{
    public readonly Transform emitTransform;

    public CoinCollectedEvent(Transform eTrans) => emitTransform = eTrans;

    public (string Name, object? Value)[] GetSummaryMembers() => [(nameof(emitTransform), emitTransform)];
}

/// <summary>Shows a floating warning.</summary>
public readonly struct SendWarningEvent : IObjectSummary
{
    public readonly string message;
    public readonly Color color;
    public readonly float lifetime;

    public SendWarningEvent(string text, Color clr, float ltime)
    {
        message = text;
        color = clr;
        lifetime = ltime;
    }

    public (string Name, object? Value)[] GetSummaryMembers() =>
        [(nameof(message), message), (nameof(color), color), (nameof(lifetime), lifetime)];
}
