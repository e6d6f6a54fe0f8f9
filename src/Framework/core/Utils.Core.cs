/*
 * Turns types and level indexes into the names used in messages and lookups, and loads resources
 * that must exist exactly once, such as the module registry.
 */
using System.Globalization;

namespace Morvelt.Brisko;

public static partial class Utils
{
    public static string GetFormattedName<T>() => typeof(T).GetFormattedName();

    /// <summary>The one resource of type T at <paramref name="path"/>; none or several is a configuration error.</summary>
    public static T LoadSingleResource<T>(string path) where T : class
    {
        var found = Engine.Resources.LoadAll<T>(path);
        if (found.Length == 0)
            throw new BriskoCommonException("No instances of " + GetFormattedName<T>() + " found! Make sure an instance exists under the root of a Resources folder.");
        // Returning the first of several would let load order decide which configuration wins.
        if (found.Length > 1)
            throw new BriskoCommonException("Multiple instances of " + GetFormattedName<T>() + " found! Make sure there is only one instance under the roots of all Resources folders combined.");
        return found[0];
    }

    /// <summary>
    /// The index is neither padded nor range-checked: 3 gives "Level_3", under any machine culture.
    /// </summary>
    public static string GetLevelName(int levelIndex) => string.Format(CultureInfo.InvariantCulture, "Level_{0}", levelIndex);
}
