namespace PF.Generators;

/// <summary>Gathers its groupees' meshes into one output.</summary>
public class Grouper : Organizer
{
}
