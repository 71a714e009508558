using Engine;

namespace Game.Tests;

// A stand-in for the player, which is built elsewhere: the manager sets the throw height through
// IThrowingPlayer.
public sealed class FakePlayer : Behaviour, IThrowingPlayer
{
    public float constantHeightVelocity;
    float IThrowingPlayer.constantHeightVelocity { get => constantHeightVelocity; set => constantHeightVelocity = value; }
}
