/*
 * Pins the exact strings produced by type-name formatting, text cutting, object summaries,
 * exception factories and the modules' name constants. Theories pass each input to one helper and
 * compare the result with a literal, while facts compare fixed messages and defaults. A change to
 * one of these texts therefore has to be made here too. The small nested types serve as reflection
 * input.
 */
using Morvelt.Brisko;

namespace Framework.Tests;

/// <summary>Pure helpers: display names, text helpers, exception texts. No world state, so these run in parallel.</summary>
public sealed class HelperTests
{
    public sealed class Nested { }
    public sealed class Box<TItem> { }

    /// <summary>
    /// Names are the runtime ones, so int becomes Int32, and a nested type loses its enclosing
    /// class. Arguments are formatted by the same rule at each depth, and an open generic shows its
    /// parameter name.
    /// </summary>
    public static TheoryData<Type, string> FormattedNames => new()
    {
        { typeof(int), "Int32" },
        { typeof(Nested), "Nested" },
        { typeof(EventBus<LevelCompletedEvent>), "EventBus<LevelCompletedEvent>" },
        { typeof(EventBus<>), "EventBus<TEvent>" },
        { typeof(Dictionary<string, List<int>>), "Dictionary<String, List<Int32>>" },
        { typeof(Box<Nested>), "Box<Nested>" },
    };

    [Theory, MemberData(nameof(FormattedNames))]
    public void GetFormattedName_gives_short_names_with_generic_arguments(Type type, string expected) =>
        Assert.Equal(expected, type.GetFormattedName());

    /// <summary>
    /// The result is the text in front of the match, so a match at the very start gives an empty
    /// string. Without a match the whole text comes back.
    /// </summary>
    [Theory]
    [InlineData("EventBus`1", "`", "EventBus")]
    [InlineData("EventBus", "`", "EventBus")]
    [InlineData("`1", "`", "")]
    [InlineData("aXbX", "X", "a")]
    [InlineData("ABC", "b", "ABC")] // case-sensitive
    public void Before_cuts_at_the_first_exact_occurrence(string text, string phrase, string expected) =>
        Assert.Equal(expected, text.Before(phrase));

    [Theory]
    [InlineData(0, "Level_0")]
    [InlineData(12, "Level_12")]
    public void GetLevelName_formats_the_index_as_is(int index, string expected) => Assert.Equal(expected, Utils.GetLevelName(index));

    /// <summary>
    /// Mixes a null property, public fields and a private field. The private one is missing from
    /// the expected summary, and the property appears once, without its backing field.
    /// </summary>
    private sealed class Plain
    {
        public string? Name { get; set; } = null;
        public int Count = 3;
        public bool Flag = true;
        private int Hidden = 5;
        public int UseHidden() => Hidden;
    }

    [Fact]
    public void ToObjectSummaryString_lists_properties_then_fields_in_declaration_order()
    {
        // A null value leaves nothing after the colon, and each member ends with a line break. An
        // object without members gives an empty string.
        Assert.Equal("Name: \nCount: 3\nFlag: True\n", new Plain().ToObjectSummaryString());
        Assert.Equal("", new object().ToObjectSummaryString());
    }

    /// <summary>
    /// Null, empty and blank details count as not given, so no dangling "Details:" line appears.
    /// </summary>
    [Theory]
    [InlineData("", "index is out of range with a value of 7")]
    [InlineData("   ", "index is out of range with a value of 7")]
    [InlineData(null, "index is out of range with a value of 7")]
    [InlineData("too big", "index is out of range with a value of 7\nDetails: too big")]
    public void FromArgumentOutOfRange_appends_details_only_when_given(string? details, string expected)
    {
        var ex = BriskoCommonException.FromArgumentOutOfRange("index", 7, details);
        Assert.Equal(expected, ex.Message);
        // The standard exception travels as the inner one, so the parameter name and the value
        // stay readable without parsing the message.
        var inner = Assert.IsType<ArgumentOutOfRangeException>(ex.InnerException);
        Assert.Equal("index", inner.ParamName);
        Assert.Equal(7, inner.ActualValue);
    }

    [Fact]
    public void Exception_messages_are_exact()
    {
        var ns = BriskoCommonException.FromNotSupported("not here");
        Assert.Equal("not here", ns.Message);
        Assert.Equal("not here", Assert.IsType<NotSupportedException>(ns.InnerException).Message);
        Assert.Equal("Possible infinite loop!", new PossibleInfiniteLoopException().Message);
        Assert.Equal("Possible infinite loop! Loop is not finished in 1 cycle.", new PossibleInfiniteLoopException(1).Message);
        // A catch block for BriskoException does not see this type, so callers that want it must
        // name it.
        Assert.IsNotAssignableFrom<BriskoException>(new PossibleInfiniteLoopException());
        Assert.Equal("This is an internal error in the Morvelt.Brisko framework. Please report it as soon as possible.", Constants.Errors.InternalFramework);
    }

    [Fact]
    public void Module_types_declare_their_names()
    {
        Assert.Equal(("ModuleRegistry", "Morvelt/ModuleRegistry"), (ModuleRegistry.TypeName, ModuleRegistry.MenuName));
        Assert.Equal(("EventBusConfigModule", "Morvelt/EventBusConfigModule"), (EventBusConfigModule.TypeName, EventBusConfigModule.MenuName));
        Assert.Equal(("StartupConfigurator", "Morvelt/StartupConfigurator"), (StartupConfigurator.TypeName, StartupConfigurator.MenuName));
        Assert.Equal("Morvelt/StartupConfigurationPreset", StartupConfigurationPreset.MenuName);
        // A new module logs emissions unless told otherwise; the other three flags have to be
        // switched on.
        var defaults = new EventBusConfigModule();
        Assert.Equal((true, false, false, false), (defaults.LogEmit, defaults.LogArguments, defaults.LogAddListener, defaults.LogRemoveListener));
    }
}
