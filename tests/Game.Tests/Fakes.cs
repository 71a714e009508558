using Engine;

namespace Game.Tests;

// A stand-in for the player, which is built elsewhere: the manager sets the throw height through
// IThrowingPlayer.
public sealed class FakePlayer : Behaviour, IThrowingPlayer
{
    public float constantHeightVelocity;
    float IThrowingPlayer.constantHeightVelocity { get => constantHeightVelocity; set => constantHeightVelocity = value; }
}

/// <summary>A background renderer slot for the manager's `bgs`.</summary>
public sealed class FakeRenderer : Behaviour { }

/// <summary>A widget slot for the manager's label and interface arrays.</summary>
public sealed class FakeWidget : Behaviour { }
