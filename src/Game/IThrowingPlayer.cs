namespace Game;

/// <summary>What the game manager sets on the player at level start: the apex height of its throws.</summary>
public interface IThrowingPlayer
{
    float constantHeightVelocity { get; set; }
}
