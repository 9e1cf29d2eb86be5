using Jitter2.Dynamics;

namespace Vexa.Engine;

// Pairs of rigid bodies whose colliders pass through each other for a while.
public sealed partial class PhysicsWorld
{
    private readonly List<(Rigidbody A, Rigidbody B)> _ignoredPairs = new(16);

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restores) solid contacts between the colliders of two rigid
    /// bodies. Contacts they have now end at once, with their exit events; triggers still hear both.
    /// </summary>
    internal void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore)
    {
        if (a == b) return;
        int at = IgnoredIndex(a, b);
        if (!ignore)
        {
            if (at >= 0) _ignoredPairs.RemoveAt(at);
            return;
        }
        if (at < 0) _ignoredPairs.Add((a, b));
        EndContactsBetween(a, b);
    }

    /// <summary>Whether solid contacts between the two bodies are ignored.</summary>
    internal bool IsCollisionIgnored(Rigidbody a, Rigidbody b) => IgnoredIndex(a, b) >= 0;

    private int IgnoredIndex(Rigidbody a, Rigidbody b)
    {
        for (int i = 0; i < _ignoredPairs.Count; i++)
        {
            var (x, y) = _ignoredPairs[i];
            if ((x == a && y == b) || (x == b && y == a)) return i;
        }
        return -1;
    }

    /// <summary>Whether the simulation bodies belong to an ignored pair; called for every narrow-phase pair.</summary>
    private bool IgnoredBodies(RigidBody a, RigidBody b)
    {
        for (int i = 0; i < _ignoredPairs.Count; i++)
        {
            var (x, y) = _ignoredPairs[i];
            var bx = x._body; var by = y._body;
            if ((bx == a && by == b) || (bx == b && by == a)) return true;
        }
        return false;
    }

    /// <summary>Drops the cached contacts of the pair and delivers the exits of its collider pairs.</summary>
    private void EndContactsBetween(Rigidbody a, Rigidbody b)
    {
        var ba = a._body; var bb = b._body;
        if (_world != null && ba != null && bb != null)
        {
            _arbiterBuffer.Clear();
            foreach (var arb in ba.Contacts)
                if ((arb.Body1 == ba && arb.Body2 == bb) || (arb.Body1 == bb && arb.Body2 == ba)) _arbiterBuffer.Add(arb);
            foreach (var arb in _arbiterBuffer) _world.Remove(arb);
            _arbiterBuffer.Clear();
        }
        _keyBuffer.Clear();
        foreach (var kv in _contacts)
        {
            var p = kv.Value;
            if ((p.BodyA == a && p.BodyB == b) || (p.BodyA == b && p.BodyB == a)) _keyBuffer.Add(kv.Key);
        }
        foreach (var key in _keyBuffer)
        {
            var p = _contacts[key];
            _contacts.Remove(key);
            Queue(EventKind.CollisionExit, p);
        }
        _keyBuffer.Clear();
    }

    /// <summary>Forgets every pair that names a body leaving the world.</summary>
    private void ForgetIgnoredPairsOf(Rigidbody rb)
    {
        for (int i = _ignoredPairs.Count - 1; i >= 0; i--)
            if (_ignoredPairs[i].A == rb || _ignoredPairs[i].B == rb) _ignoredPairs.RemoveAt(i);
    }
}
