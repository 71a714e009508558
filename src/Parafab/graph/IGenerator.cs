using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>What every generator offers its object: creating its parameters and generating.</summary>
public interface IGenerator
{
    void init_parametricObject();

    GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica);
}
