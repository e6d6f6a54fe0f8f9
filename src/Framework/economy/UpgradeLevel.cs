using Engine;

namespace Morvelt.Brisko.UpgradeManagement;

/// <summary>One purchasable step of an upgrade: what it adds to the value and what it costs.</summary>
public sealed class UpgradeLevel<T>
{
    [ContentRange(-1_000_000, 1_000_000)]
    public T Delta = default!;

    [ContentRange(0, 1_000_000_000)]
    public float Price;

    // For the content loader, which fills the fields itself.
    private UpgradeLevel() { }

    public UpgradeLevel(T delta, float price)
    {
        Delta = delta;
        Price = price;
    }

    public override string ToString() => $"(Delta {Delta}, Price {Price})";
}
