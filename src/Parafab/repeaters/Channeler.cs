namespace PF.Generators;

/// <summary>Passes on one of several inputs, chosen by its object's script.</summary>
public class Channeler : Organizer
{
}
