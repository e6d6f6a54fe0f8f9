namespace Morvelt.Brisko.UpgradeManagement;

/// <summary>One purchasable step of an upgrade: what it adds to the value and what it costs.</summary>
public sealed class UpgradeLevel<T>
{
    public T Delta = default!;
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
