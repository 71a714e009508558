using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// The correction that a source edited at another consumer needs before it is shown at a copy,
/// shared by the repeaters that show a source at the copy of its selected address.
/// </summary>
public static class ConsumerAddressing
{
    /// <summary>
    /// Fills the caller's address with the default when it is edited elsewhere or has none (a null
    /// default leaves it). The correction depends only on whether <paramref name="consumer"/> is
    /// the caller's selected consumer, so that the same address gets the same matrix on every call.
    /// </summary>
    public static Matrix4x4 Correction(PFParametricObject caller, PFParametricObject? consumer, string? defaultAddress)
    {
        bool selectedHere = ReferenceEquals(caller.selectedConsumer, consumer);
        if ((!selectedHere || string.IsNullOrEmpty(caller.selectedConsumerAddress)) && defaultAddress != null)
            caller.selectedConsumerAddress = defaultAddress;
        return selectedHere ? Matrix4x4.identity : caller.getLocalMatrix() * caller.getAxisRotationMatrix().inverse;
    }
}
