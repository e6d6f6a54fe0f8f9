namespace Morvelt.Brisko;

public static partial class Constants
{
    /// <summary>The maker's name; every module's creation-menu path starts with it and a slash.</summary>
    public const string Morvelt = "Morvelt";
    public const string FrameworkName = "Morvelt.Brisko";

    public static class Errors
    {
        public const string PleaseReport = "Please report it as soon as possible.";
        public const string InternalFramework = "This is an internal error in the " + FrameworkName + " framework. " + PleaseReport;
    }
}
