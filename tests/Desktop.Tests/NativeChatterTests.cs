namespace Desktop.Tests;

public class NativeChatterTests
{
    // Stand-ins for string pointers: the reader maps them back.
    private static readonly Dictionary<nint, string> Strings = new() { [0x1000] = "default", [0x2000] = "card" };

    public static TheoryData<string, nint[], string> Formats => new()
    {
        // The sound system's own lines, as it prints them.
        { "cannot find card '%s'", [0x2000], "cannot find card 'card'" },
        { "function %s returned error: %s", [0x1000, 0x2000], "function default returned error: card" },
        { "Unknown PCM %s", [0x1000], "Unknown PCM default" },
        { "no arguments at all", [], "no arguments at all" },
        // Whole numbers come in 64-bit slots whose upper half is not the argument's: the length letter decides.
        { "%d %i %u", [unchecked((nint)0xFFFF_FFFF_FFFF_FFFE), 7, unchecked((nint)0xDEAD_0000_0000_0005)], "-2 7 5" },
        { "%ld %lu %zu", [-3, 3, 4], "-3 3 4" },
        { "%hd %hhu", [0x1_FFFF, 0x1FF], "-1 255" },
        { "%x %X %#o %#x %c %p", [255, 255, 8, 255, 'A', 0x10], "ff FF 010 0xff A 0x10" },
        // Width, precision, flags and the starred forms.
        { "[%5d][%-5d][%05d][%+d][%.3d]", [42, 42, 42, 42, 7], "[   42][42   ][00042][+42][007]" },
        { "[%*d][%.*s][%8s][%-8s]", [4, 1, 2, 0x1000, 0x2000, 0x2000], "[   1][de][    card][card    ]" },
        { "100%% %s", [0], "100% (null)" },
        // More conversions than arguments, a floating-point one and a cut end stay as written.
        { "%s and %s", [0x1000], "default and %s" },
        { "%f then %d", [5], "%f then 5" },
        { "ends in %l", [], "ends in %l" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Lines_with_a_variable_list_of_arguments_are_filled_in_as_the_C_library_would(string format, nint[] args, string expected) =>
        Assert.Equal(expected, NativeChatter.Format(format, args, p => Strings[p]));
}
