namespace Morvelt.Brisko;

/// <summary>The switches that make the event bus log its traffic.</summary>
public sealed class EventBusConfigModule : SingletonModule<EventBusConfigModule>
{
    public const string TypeName = "EventBusConfigModule";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    public bool LogEmit { get; set; } = true;
    public bool LogArguments { get; set; }
    public bool LogAddListener { get; set; }
    public bool LogRemoveListener { get; set; }
}
