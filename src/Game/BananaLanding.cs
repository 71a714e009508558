using Engine;

namespace Game;

/// <summary>
/// Makes a thrown banana lie where it lands: the first touch of anything after it was thrown (its
/// gravity on) takes its velocity away. A banana knocked up again lands and stops once more.
/// </summary>
public sealed class BananaLanding : Behaviour
{
    public override void OnCollisionEnter(Collision collision)
    {
        var body = GetComponent<Rigidbody>();
        if (body == null || !body.useGravity) return;
        body.velocity = Vector3.zero;
        body.angularVelocity = Vector3.zero;
    }
}
