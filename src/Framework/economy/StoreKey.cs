namespace Morvelt.Brisko;

/// <summary>The bare enumeration names the economy stores under, made once: a name per write would be garbage on
/// every purchase.</summary>
internal static class StoreKey<TEnum> where TEnum : struct, Enum
{
    private static readonly Dictionary<TEnum, string> _names = Enum.GetValues<TEnum>().ToDictionary(static v => v, static v => v.ToString());

    public static string Of(TEnum value) => _names.TryGetValue(value, out var name) ? name : value.ToString();
}
