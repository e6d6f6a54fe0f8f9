using System.Globalization;

namespace Morvelt.Brisko;

/// <summary>Base of the framework's own errors; only its subclasses are raised.</summary>
public abstract class BriskoException : Exception
{
    protected BriskoException(string message) : base(message) { }
    protected BriskoException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>The error the framework raises for programming and configuration faults. Nothing in the program catches it.</summary>
public class BriskoCommonException : BriskoException
{
    public BriskoCommonException(string message) : base(message) { }
    public BriskoCommonException(string message, Exception? inner) : base(message, inner) { }

    /// <summary>Builds (does not raise) the error for a value outside its range, with the standard exception as the inner one.</summary>
    public static BriskoCommonException FromArgumentOutOfRange(string paramName, object? paramValue, string? details = null)
    {
        var message = string.Format(CultureInfo.InvariantCulture, "{0} is out of range with a value of {1}", paramName, paramValue);
        if (!string.IsNullOrWhiteSpace(details)) message += "\nDetails: " + details;
        var inner = new ArgumentOutOfRangeException(paramName, paramValue, message);
        return new BriskoCommonException(message, inner);
    }

    /// <summary>Builds (does not raise) the error for an unsupported request; outer and inner carry the same message.</summary>
    public static BriskoCommonException FromNotSupported(string message) =>
        new(message, new NotSupportedException(message));
}

/// <summary>Raised by bounded loops that ran out of tries.</summary>
public class PossibleInfiniteLoopException : Exception
{
    public PossibleInfiniteLoopException() : base("Possible infinite loop!") { }

    public PossibleInfiniteLoopException(int loopCount)
        : base(string.Format(CultureInfo.InvariantCulture, "Possible infinite loop! Loop is not finished in {0} cycle.", loopCount)) { }
}
