using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Roadsketch.Engine;

/// <summary>
/// Room in the physics library's own pools, made when a world is made, so that stepping it allocates nothing once
/// the level runs. The library keeps no public way to size them, so this reaches its non-public members by name:
/// the package's version is pinned (Directory.Packages.props), and a name that moves fails every world's making
/// with one line naming it, never a step. Nothing here changes what the library computes: a contact taken from
/// the pool is reset as a new one is made, and a list's capacity is not its contents.
/// </summary>
internal static class LibraryPools
{
    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    // The contact manager's list of destroyed contacts, which Contact.Create takes from before it makes one.
    private static readonly FieldInfo? PoolHead = typeof(ContactManager).GetField("_contactPoolList", Inside);

    private static readonly ConstructorInfo? NewContact = typeof(Contact).GetConstructor(Inside, null,
        [typeof(Fixture), typeof(int), typeof(Fixture), typeof(int)], null);

    private static readonly MethodInfo? SetNext =
        typeof(Contact).GetProperty(nameof(Contact.Next), Inside)?.GetSetMethod(nonPublic: true);

    private static readonly FieldInfo? FixtureList = typeof(FixtureCollection).GetField("_list", Inside);

    private static readonly FieldInfo? BodyList = typeof(BodyCollection).GetField("_list", Inside);

    /// <summary>Puts <paramref name="count"/> contacts into the world's pool of spare ones.</summary>
    public static void WarmContacts(World world, int count)
    {
        var head = (Contact)Need(PoolHead, "ContactManager._contactPoolList").GetValue(world.ContactManager)!;
        var make = Need(NewContact, "Contact(Fixture, int, Fixture, int)");
        var setNext = Need(SetNext, "Contact.Next's setter");
        object?[] blank = [null, 0, null, 0];
        for (int i = 0; i < count; i++)
        {
            var contact = (Contact)make.Invoke(blank);
            // As ContactManager.Destroy gives one back: at the front of the pool.
            setNext.Invoke(contact, [head.Next]);
            setNext.Invoke(head, [contact]);
        }
    }

    /// <summary>Room for <paramref name="count"/> shapes in the body's list of them.</summary>
    public static void ReserveFixtures(Body body, int count) =>
        ((List<Fixture>)Need(FixtureList, "FixtureCollection._list").GetValue(body.FixtureList)!).EnsureCapacity(count);

    /// <summary>Room for <paramref name="count"/> bodies in the world's list of them.</summary>
    public static void ReserveBodies(World world, int count) =>
        ((List<Body>)Need(BodyList, "BodyCollection._list").GetValue(world.BodyList)!).EnsureCapacity(count);

    private static T Need<T>(T? member, string name) where T : class =>
        member ?? throw new MissingMemberException(
            $"the physics library has no {name} (its package changed): the engine sizes its pools through it");
}
