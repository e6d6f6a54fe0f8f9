namespace Morvelt.Brisko;

/// <summary>
/// An object that lists its own public members for <see cref="Extensions.ToObjectSummaryString"/>:
/// properties first, then fields, each in declaration order. Event records implement it so the
/// emission log does not depend on reflection.
/// </summary>
public interface IObjectSummary
{
    (string Name, object? Value)[] GetSummaryMembers();
}
