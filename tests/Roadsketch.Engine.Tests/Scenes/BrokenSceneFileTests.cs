/*
 * Writes small scene and prefab files, has the content source prepare them, and checks what comes
 * back. The theory feeds in one broken scene per row and compares the text of the
 * SceneLoadException with the fragments beside it, so the wording, the line numbers and the
 * include trail are all pinned here. The other test goes the opposite way and shows that values
 * exactly on the lower limits get through. No Runtime is made in either, so each mistake has to be
 * found from the files alone, before any object exists.
 */
namespace Roadsketch.Engine.Tests.Scenes;

public class BrokenSceneFileTests
{
    /// <summary>
    /// The number at the front of the file name is the one handed to Prepare, so the two have to
    /// change together. The expected messages in the rows also spell this path out in their include
    /// trails.
    /// </summary>
    private const string Scene = "scenes/03-broken.scene";

    // Each row: the broken scene (\n between lines) and the fragments its one-line message must hold.
    [Theory]
    [InlineData("objekt car", ":1: ", "expected object, include, set or add", "'objekt'")]
    [InlineData("object car\n  ProbeEngine maxSpeed=1", ":2: object 'car': ", "unknown component type 'ProbeEngine'")]
    [InlineData("object car\n  probecomponent Speed=1", ":2: object 'car': ", "did you mean 'ProbeComponent'")]
    [InlineData("object car\n  ProbeTwin", ":2: object 'car': ", "ambiguous", "TwinA.ProbeTwin", "TwinB.ProbeTwin")]
    [InlineData("object car\n  Behaviour", ":2: object 'car': ", "Behaviour is abstract")]
    [InlineData("object car\n  Transform", ":2: object 'car': ", "pos= rot= scale=")]
    [InlineData("object car\n  ProbeComponent speed=1", ":2: object 'car', field 'ProbeComponent.speed': ", "did you mean 'Speed'")]
    [InlineData("object car\n  ProbeComponent AwakeSpeed=1", "field 'ProbeComponent.AwakeSpeed'", "no field or property")]
    [InlineData("object car\n  ProbeComponent Speed=\"fast\"", "field 'ProbeComponent.Speed': ", "expected a number, got \"fast\"")]
    [InlineData("object car\n  ProbeComponent Speed=fast", "field 'ProbeComponent.Speed': ", "expected a number, got 'fast'")]
    [InlineData("object car\n  ProbeComponent Speed=1e99", "expected a number")]
    [InlineData("object car\n  ProbeComponent Speed=none", "field 'ProbeComponent.Speed'", "got 'none' (only references, lists and nullable members take none)")]
    [InlineData("object car\n  ProbeComponent Count=1.5", "field 'ProbeComponent.Count'", "expected a whole number, got '1.5'")]
    [InlineData("object car\n  ProbeComponent Flag=yes", "expected true or false")]
    [InlineData("object car\n  ProbeComponent Label=hello", "field 'ProbeComponent.Label'", "expected a \"string\"")]
    [InlineData("object car\n  ProbeComponent Offset=1", "field 'ProbeComponent.Offset'", "expected a vector x,y, got '1'")]
    [InlineData("object car\n  ProbeComponent Tint=#ff00", "expected a colour")]
    [InlineData("object car\n  ProbeComponent Mode=Fly", "expected one of Idle, Drive, Brake, got 'Fly'")]
    [InlineData("object car\n  ProbeComponent Mode=1", "expected one of Idle, Drive, Brake")]
    [InlineData("object car\n  ProbeComponent Gears=1", "expected a list [ ... ] of a number")]
    [InlineData("object car\n  ProbeComponent Gears=[1 two 3]", "field 'ProbeComponent.Gears'", "item 2: expected a number, got 'two'")]
    [InlineData("object car\n  ProbeComponent Target=car", "expected @id (an object), got 'car'")]
    [InlineData("object car\n  ProbeComponent Target=@nowhere", ":2: object 'car', field 'ProbeComponent.Target': ", "@nowhere names no object")]
    [InlineData("object car\n  ProbeWheel\n  ProbeComponent Parts=[@car @ghost]", ":3: object 'car', field 'ProbeComponent.Parts'", "@ghost names no object")]
    [InlineData("object car\n  ProbeComponent Part=@car:ProbeWheel", "field 'ProbeComponent.Part'", "object 'car' has no ProbeWheel")]
    [InlineData("object car\n  ProbeComponent Part=@car:ProbeComponent", "ProbeComponent is not a ProbePart")]
    [InlineData("object car\n  ProbeComponent Target=@car:ProbeComponent", "write @car, not @car:ProbeComponent")]
    [InlineData("object car\n  ProbeComponent Speed=1 Speed=2", "field 'ProbeComponent.Speed'", "given twice")]
    [InlineData("object car\n  ProbeComponent\n    Gears=[1 2\n\nobject other", ":3: ", "never closed")]
    [InlineData("object car\n  ProbeComponent Label=\"open", ":2: ", "not closed")]
    [InlineData("object car\n  ProbeComponent Label=\"a\\qb\"", ":2: ", "unknown escape")]
    [InlineData("object car\n  ProbeComponent Speed=1\n  Count=2", ":3: object 'car': ", "indented deeper")]
    [InlineData("object car\n  ProbeComponent Speed=", ":2: ", "no value after =")]
    [InlineData("object car\n  ProbeComponent Speed=#", ":2: object 'car': ", "'Speed' has no value after =")]
    [InlineData("  ProbeComponent Speed=1", ":1: ", "before any statement")]
    [InlineData("object car poz=1,2", ":1: object 'car', field 'poz': ", "unknown setting")]
    [InlineData("object car pos=1", ":1: object 'car', field 'pos': ", "expected a vector")]
    [InlineData("object car parent=later\nobject later", ":1: object 'car', field 'parent': ", "parent 'later' is not an object defined above")]
    [InlineData("object car\nobject car", ":2: object 'car': ", "duplicate id 'car' (first used on line 1)")]
    [InlineData("object w\ninclude wheel.prefab as w", ":2: include 'w': ", "duplicate id 'w'")]
    [InlineData("object c/d", ":1: ", "not a valid id")]
    [InlineData("include nothing.prefab as x", ":1: include 'x': ", "no prefab file prefabs/nothing.prefab")]
    [InlineData("include ../scenes/x.prefab as x", ":1: include 'x': ", "plain path inside prefabs/")]
    [InlineData("include wheel.prefab", ":1: ", "needs 'as ID'")]
    [InlineData("include cycle-a.prefab as c",
        "prefabs/cycle-b.prefab:2: include 'a': include cycle: prefabs/cycle-a.prefab -> prefabs/cycle-b.prefab -> prefabs/cycle-a.prefab (included from prefabs/cycle-a.prefab:1, scenes/03-broken.scene:1)")]
    [InlineData("object cars\ninclude bad.prefab as b parent=cars",
        "prefabs/bad.prefab:3: object 'body', field 'ProbeComponent.Count': ", "expected a whole number",
        "(included from scenes/03-broken.scene:2)")]
    [InlineData("include wheel.prefab as w\nset w/hub:ProbeWheel Sise=1", ":2: object 'w/hub', field 'ProbeWheel.Sise': ", "no field")]
    [InlineData("include wheel.prefab as w\nset w/hub:ProbeComponent Speed=1", ":2: object 'w/hub': ", "has no ProbeComponent to set")]
    [InlineData("set ghost:ProbeComponent Speed=1", ":1: object 'ghost': ", "set names no object defined above")]
    [InlineData("include wheel.prefab as w\nset w/hub active=maybe", ":2: object 'w/hub', field 'active': ", "expected true or false")]
    [InlineData("include wheel.prefab as w\nset w/hub parent=w", ":2: object 'w/hub', field 'parent': ", "unknown setting")]
    [InlineData("add ghost ProbePart", ":1: object 'ghost': ", "add names no object")]
    [InlineData("include wheel.prefab as w\nset w/hub:ProbeWheel Size=@w/hub", "field 'ProbeWheel.Size'", "expected a number, got '@w/hub'")]
    // Numbers that would turn the physics into NaN, and shapes or counts that cannot work.
    [InlineData("object car\n  ProbeComponent Speed=3e38", "field 'ProbeComponent.Speed': ", "expected a number within ±1000000, got '3e38'")]
    [InlineData("object car\n  ProbeComponent Speed=-Infinity", "field 'ProbeComponent.Speed': ", "within ±1000000, got '-Infinity'")]
    [InlineData("object car\n  ProbeComponent Offset=1,NaN", "field 'ProbeComponent.Offset': ", "within ±1000000, got '1,NaN'")]
    [InlineData("object car pos=2e7,0", ":1: object 'car', field 'pos': ", "within ±1000000")]
    [InlineData("object car\n  ProbeComponent\n    Gears=[1 2\n      3 x\n      5]", ":4: object 'car', field 'ProbeComponent.Gears': ", "item 4: expected a number, got 'x'")]
    [InlineData("object car\n  BoxCollider2D Size=0,1", ":2: object 'car', field 'BoxCollider2D.Size': ", "must be at least 0.01 and at most 10000, got '0,1'")]
    [InlineData("object car\n  CircleCollider2D Radius=100000", "field 'CircleCollider2D.Radius': ", "must be at least 0.01 and at most 10000")]
    [InlineData("object car\n  CircleCollider2D Radius=-1", "field 'CircleCollider2D.Radius': ", "must be at least 0.01")]
    [InlineData("object car\n  ParticleSystem MaxParticles=2000000000", "field 'ParticleSystem.MaxParticles': ", "must be at least 0 and at most 10000")]
    [InlineData("object car\n  Rigidbody2D Mass=-3", "field 'Rigidbody2D.Mass': ", "must be 0 or at least 0.001 and at most 1000000, got '-3'")]
    // Positive, finite and far too small: the solver divides by them.
    [InlineData("include light.prefab as l", "prefabs/light.prefab:2: object 'body', field 'Rigidbody2D.Mass': ",
        "must be 0 or at least 0.001 and at most 1000000, got '1e-38'", "(included from scenes/03-broken.scene:1)")]
    [InlineData("object car\n  BoxCollider2D Density=1e-30", "field 'BoxCollider2D.Density': ", "must be 0 or at least 0.001")]
    [InlineData("object car\n  BoxCollider2D Size=1e-20,1", "field 'BoxCollider2D.Size': ", "must be at least 0.01")]
    [InlineData("object car\n  CircleCollider2D Radius=1e-9", "field 'CircleCollider2D.Radius': ", "must be at least 0.01")]
    [InlineData("object car scale=0,0\n  BoxCollider2D", ":1: object 'car', field 'scale': ", "a scale of 0 leaves no shape for the BoxCollider2D of 'car'")]
    [InlineData("object car\nobject body parent=car\n  Rigidbody2D\nset car scale=1,0", ":4: object 'car', field 'scale': ", "for the Rigidbody2D of 'body'")]
    [InlineData("include ring.prefab as r scale=0,1", ":1: include 'r', field 'scale': ", "for the CircleCollider2D of 'r/ring'")]
    public void A_broken_file_fails_with_one_line_naming_file_line_object_and_field(string scene, params string[] fragments)
    {
        using var content = new ContentFolder()
            .Write(Scene, scene)
            .Write("prefabs/wheel.prefab", "object hub\n  ProbeWheel Size=1\n")
            .Write("prefabs/ring.prefab", "object ring\n  CircleCollider2D Radius=1\n")
            .Write("prefabs/light.prefab", "object body\n  Rigidbody2D Mass=1e-38\n  BoxCollider2D\n")
            .Write("prefabs/cycle-a.prefab", "include cycle-b.prefab as b\n")
            .Write("prefabs/cycle-b.prefab", "object x\ninclude cycle-a.prefab as a\n")
            .Write("prefabs/bad.prefab", "# a prefab with a mistake\nobject body\n  ProbeComponent Count=two\n");

        // Assert.Throws accepts exactly this exception type, so a parser or number error that
        // escapes without being turned into a SceneLoadException fails the row, even if its text
        // would fit.
        var e = Assert.Throws<SceneLoadException>(() => content.Source().Prepare(3));

        // Include trails and cycles can name several files, and they too have to be joined within
        // the one line.
        Assert.DoesNotContain('\n', e.Message);
        // The first fragment decides which file the message has to open with, so every row needs
        // at least one. When it starts with prefabs/, the mistake lies in an included file; the
        // scene's path is then not demanded at the front, and turns up later in the "included
        // from" part.
        var file = fragments[0].StartsWith("prefabs/") ? "" : Scene;
        Assert.StartsWith(file, e.Message);
        // A fragment that starts with a colon gets the scene's path put before it: ":2: object
        // 'car': " is looked for as "scenes/03-broken.scene:2: object 'car': ", which ties the
        // line number to the right file. Other fragments may stand anywhere in the message, and
        // their order is not checked. A prefab position therefore has to be written with its full
        // path.
        foreach (var fragment in fragments)
            Assert.Contains(fragment.StartsWith(':') ? Scene + fragment : fragment, e.Message);
    }

    /// <summary>
    /// Guards the limits from the other side: a check that used "greater than" instead of "at
    /// least" would satisfy the rows above, yet refuse these values.
    /// </summary>
    [Fact]
    public void The_smallest_mass_density_and_sizes_a_file_may_give_are_taken_as_written()
    {
        // The first object sits on the lower limits: 0.001 for mass and density, 0.01 for both
        // sides of the box. The second takes the exception made for mass and density, which may
        // also be exactly 0, whereas a size or radius may not; its radius is therefore 0.01 again.
        using var content = new ContentFolder().Write(Scene,
            "object light\n  Rigidbody2D Mass=0.001\n  BoxCollider2D Size=0.01,0.01 Density=0.001\n" +
            "object still\n  Rigidbody2D Mass=0\n  CircleCollider2D Radius=0.01 Density=0\n");

        // There is nothing to assert: a refused value would throw here and fail the test.
        content.Source().Prepare(3);
    }
}
