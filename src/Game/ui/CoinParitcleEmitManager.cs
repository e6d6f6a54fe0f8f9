using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>Flies coins from whatever just paid gold (a money enemy, a broken pillar) to the gold counter.</summary>
public class CoinParitcleEmitManager : Behaviour
{
    public UiParticleEmitter? coinEmitter;

    protected override void Start() => this.Require(coinEmitter, nameof(coinEmitter));

    protected override void OnEnable() => EventBus<CoinCollectedEvent>.AddListener(OnCoinCollected);
    protected override void OnDisable() => EventBus<CoinCollectedEvent>.RemoveListener(OnCoinCollected);

    private void OnCoinCollected(object sender, CoinCollectedEvent e)
    {
        if (coinEmitter is null || e.emitTransform is null) return;
        coinEmitter.Play(e.emitTransform);
    }
}

/// <summary>The same coin flight on request, for scene events: <see cref="StarCaller"/> flies coins from an object.</summary>
public class CoinComing : Behaviour
{
    public UiParticleEmitter? CoinFeedObj;

    public void StarCaller(Transform objTransform)
    {
        if (CoinFeedObj is null || objTransform is null) return;
        CoinFeedObj.Play(objTransform);
    }
}
