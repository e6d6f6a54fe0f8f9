using Engine;

namespace Morvelt.Game;

/// <summary>On the animated model: the throw clip's release point calls <see cref="Throw"/> once per cycle.</summary>
public class SpearThrowAnimHandler : Component, IAnimationEventReceiver
{
    public SpearShoot? shootManager;

    public void Throw() => shootManager?.ThrowSpear();

    void IAnimationEventReceiver.OnAnimationEvent(string methodName)
    {
        if (methodName == TroopAnimation.ThrowEvent) Throw();
    }
}
