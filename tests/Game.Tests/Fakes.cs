using Engine;

namespace Game.Tests;

// Stand-ins for the guard and the player, which are built elsewhere: levels find guards by the
// component's type name, and the manager sets the throw height through IThrowingPlayer.
public sealed class GuardBehaviour : Behaviour { }

public sealed class FakePlayer : Behaviour, IThrowingPlayer
{
    public float constantHeightVelocity;
    float IThrowingPlayer.constantHeightVelocity { get => constantHeightVelocity; set => constantHeightVelocity = value; }
}
