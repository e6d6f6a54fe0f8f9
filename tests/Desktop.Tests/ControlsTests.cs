
namespace Desktop.Tests;

public class ControlsTests
{
    private readonly Controls _controls = new();
    private readonly List<HostAction> _actions = new();

    private float Frame(string keys = "", float stick = 0f, bool pointer = false)
    {
        var events = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(k => new KeyEvent(Enum.Parse<HostKey>(k.TrimStart('+', '-')), !k.StartsWith('-'))).ToList();
        _controls.Update(events, stick, pointer, _actions);
        return _controls.Axis;
    }

    [Fact]
    public void The_device_used_last_steers()
    {
        Assert.Equal(0f, Frame());
        Assert.Equal(1f, Frame("+D"));
        Assert.Equal(0f, Frame("+Left"));           // both ways held: no way
        Assert.Equal(-1f, Frame("-D"));
        Assert.Equal(-1f, Frame(stick: 0.15f));     // a stick resting inside its dead zone is not a use of the pad
        Assert.Equal(0.5f, Frame(stick: 0.6f), 4);  // pushed past it: the pad steers, proportionally from the zone's edge
        Assert.Equal(0f, Frame(stick: 0.6f, pointer: true)); // a press hands steering to the pointer
        Assert.Equal(SteeringDevice.Pointer, _controls.Device);
        Assert.Equal(0f, Frame(stick: 0.9f));       // still pushed, not pushed again: the pointer keeps it
        Assert.Equal(-1f, Frame("+A"));
        Assert.Equal(1f, Frame("+PadRight"));       // the d-pad beats the stick and is full travel
        Assert.Equal(1f, Frame("-PadRight", stick: 1f)); // let go: the stick's full push
        Assert.Equal([HostAction.StepLeft, HostAction.StepRight], _actions); // the arrows and the d-pad also step a slider
    }

    [Theory]
    [InlineData("+Space", HostAction.Submit)]
    [InlineData("+Enter", HostAction.Submit)]
    [InlineData("+KeypadEnter", HostAction.Submit)]
    [InlineData("+PadSouth", HostAction.Submit)]
    [InlineData("+Escape", HostAction.Cancel)]
    [InlineData("+PadEast", HostAction.Cancel)]
    [InlineData("+P", HostAction.Pause)]
    [InlineData("+PadStart", HostAction.Pause)]
    [InlineData("+F11", HostAction.ToggleFullscreen)]
    [InlineData("+Left", HostAction.StepLeft)]
    [InlineData("+PadRight", HostAction.StepRight)]
    [InlineData("+LeftAlt +Enter", HostAction.ToggleFullscreen)]
    [InlineData("+RightAlt +KeypadEnter", HostAction.ToggleFullscreen)]
    public void A_key_acts_once_when_it_goes_down(string keys, HostAction action)
    {
        Frame(keys);
        Frame(keys); // still held: a second down is no new press
        Assert.Equal([action], _actions);
        Frame(string.Join(' ', keys.Split(' ').Select(k => "-" + k[1..])));
        Frame(keys);
        Assert.Equal([action, action], _actions);
    }
}
