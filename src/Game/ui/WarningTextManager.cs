using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>Shows a short coloured message at a fixed place of the HUD whenever a warning is sent.</summary>
public class WarningTextManager : Behaviour
{
    /// <summary>Where messages go: a child of this manager's object.</summary>
    public RectTransform? spawnOffset;
    /// <summary>The messages' look.</summary>
    public FloatingTextTemplate? damageNumberTemplate;

    protected override void Start()
    {
        this.Require(spawnOffset, nameof(spawnOffset));
        this.Require(damageNumberTemplate, nameof(damageNumberTemplate));
    }

    protected override void OnEnable() => EventBus<SendWarningEvent>.AddListener(DamageNumberRequest);
    protected override void OnDisable() => EventBus<SendWarningEvent>.RemoveListener(DamageNumberRequest);

    private void DamageNumberRequest(object sender, SendWarningEvent e)
    {
        if (damageNumberTemplate is null || spawnOffset is null) return;
        var text = damageNumberTemplate.Spawn(Transform.Position, e.message ?? "", e.color, Transform);
        text.Lifetime = e.lifetime;
        DamageNumberUiManager.PlaceIn(text, spawnOffset);
    }
}
