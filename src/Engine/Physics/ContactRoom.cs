using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Room in a new physics body's contact lists. The library makes a body's set of contacts and its list of touching
/// bodies at its first contact and grows them as more come, which allocates in a step; it offers no way to size
/// them, so they are sized here when the body is made, through accessors to its fields. Should the library rename
/// them, the bodies are left as the library makes them (a check in the tests says so).
/// </summary>
internal static class ContactRoom
{
    /// <summary>Contacts a body holds at once without growing its set: the ground and a few neighbours.</summary>
    public const int Contacts = 7;
    /// <summary>Bodies (not static) a body touches at once without growing its list.</summary>
    public const int Connections = 4;

    static bool _missing;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> ConnectionList(RigidBody body);

    /// <summary>True when the body's contact lists have room (the accessors still match the library).</summary>
    public static bool Reserve(RigidBody body)
    {
        if (_missing) return false;
        try
        {
            ContactSet(body).EnsureCapacity(Contacts);
            var connections = ConnectionList(body);
            if (connections.Capacity < Connections) connections.Capacity = Connections;
            return true;
        }
        catch (MissingFieldException)
        {
            _missing = true;
            return false;
        }
    }
}
