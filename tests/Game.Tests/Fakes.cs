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

/// <summary>A background renderer slot for the manager's `bgs`.</summary>
public sealed class FakeRenderer : Behaviour { }

/// <summary>A widget slot for the manager's label and interface arrays.</summary>
public sealed class FakeWidget : Behaviour { }
