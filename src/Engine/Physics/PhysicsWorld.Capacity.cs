using System.Reflection;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

// Room made once in the simulation's own tables, as its world is made, so that a race under way never grows them.
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts each of the simulation's contact tables holds before it grows: more than a whole race
    /// keeps at once (about 150 at the most), so that none of them grows with whichever share it gets.</summary>
    internal const int ArbiterRoom = 256;

    /// <summary>
    /// The simulation files its contacts in several tables, spread by a hash whose seed the runtime draws anew for
    /// every process: a table that outgrows its room would grow on another frame in every run. Each is given room
    /// for all the contacts a race has at once, so none grows at all. Without those tables (another version of the
    /// simulation) nothing is done: the tables only grow when needed, as before.
    /// </summary>
    private static void MakeArbiterRoom(JWorld world)
    {
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
        var sharded = typeof(JWorld).GetField("arbiters", Private)?.GetValue(world);
        if (sharded?.GetType().GetField("dictionaries", Private)?.GetValue(sharded) is not Dictionary<ArbiterKey, Arbiter>[] tables) return;
        foreach (var table in tables) table.EnsureCapacity(ArbiterRoom);
    }
}
