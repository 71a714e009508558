using Engine;

namespace PF.Geometry;

/// <summary>A scene component kept for stored scenes; it does nothing.</summary>
public class CityExtrude : Behaviour
{
}
