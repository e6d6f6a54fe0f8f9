using System.Text.Json.Serialization;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game.Templates;

namespace Morvelt.Game;

/// <summary>The entry point for haptic effects: creates the long-lived holder at start-up and passes requests to it.</summary>
public sealed class VibrationManagerModule : SingletonModule<VibrationManagerModule>
{
    public const string TypeName = "VibrationManagerModule";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    /// <summary>The holder to create (templates are code, so content keeps the default).</summary>
    [JsonIgnore] public Template<VibrationHolder> vibrationHolder = VibrationTemplates.Holder;

    [JsonIgnore] public VibrationHolder _currentVibrationHolder = null!;

    public override void InitSecondPass()
    {
        base.InitSecondPass();
        _currentVibrationHolder = vibrationHolder.Instantiate();
        EngineObject.DontDestroyOnLoad(_currentVibrationHolder);
    }

    public void Vibrate(VibrationHolder.HapticPreset vibrationType) => _currentVibrationHolder.Vibrate(vibrationType);
}
