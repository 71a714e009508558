using Engine;

namespace Game;

/// <summary>
/// A trigger volume that pushes every rigid body inside it with a constant force, once per
/// physics step. A body is listed once per collider of it that entered, so a body that came in
/// through two colliders is pushed twice.
/// </summary>
public sealed class WindVolume : Behaviour
{
    /// <summary>Bodies inside, in order of entry; a body may stand in it more than once.</summary>
    [NotStored] public List<Rigidbody> RigidbodiesInWindZoneList = new();

    /// <summary>World axes; not normalised.</summary>
    public Vector3 windDirection = new(1f, 0f, 0f);

    public float windStrength = 5f;

    public override void OnTriggerEnter(Collider other)
    {
        var body = BodyOf(other);
        if (body != null) RigidbodiesInWindZoneList.Add(body);
    }

    public override void OnTriggerExit(Collider other)
    {
        var body = BodyOf(other);
        if (body == null) return;
        int i = RigidbodiesInWindZoneList.FindIndex(b => ReferenceEquals(b, body));
        if (i >= 0) RigidbodiesInWindZoneList.RemoveAt(i);
    }

    public override void FixedUpdate()
    {
        if (RigidbodiesInWindZoneList.Count == 0) return;
        var force = windDirection * windStrength;
        // Destroyed bodies are passed over and stay listed.
        foreach (var body in RigidbodiesInWindZoneList)
            if (body != null) body.AddForce(force, ForceMode.Force);
    }

    private static Rigidbody? BodyOf(Collider? other) =>
        other != null && other.gameObject != null ? other.gameObject.GetComponent<Rigidbody>() : null;
}
