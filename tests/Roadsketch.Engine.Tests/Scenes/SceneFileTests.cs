/*
 * Follows correct scene files from text to live objects, and checks the errors that can arise only
 * while objects are being built. Most tests write scenes and prefabs into a temporary content
 * folder, load build index 3 through a runtime and then walk the object tree from the scene's
 * roots. Others call the file source directly, to check caching and to build a prefab into a
 * running scene. The expected values mirror the scene texts held here, so a change to a text
 * usually needs a change in the assertions.
 */
using System.Numerics;

namespace Roadsketch.Engine.Tests.Scenes;

public class SceneFileTests
{
    /// <summary>
    /// In this raw string the backslashes reach the scene parser as written, so it is the parser
    /// that must turn \" and \t into a quote and a tab. References point forwards to marker and
    /// wheels, which are defined further down; unlike parent=, they need no earlier definition. The
    /// # sign appears both as a comment and as the start of a colour.
    /// </summary>
    private const string EveryKind = """
        # A scene with one of everything.
        object root "World Root"
        object car "pngwave (2) 1" parent=root pos=3,1.5 rot=90 scale=2,2
          ProbeComponent Speed=-12.5 Precise=0.125 Count=7 Flag=true Label="say \"hi\"\tthere" # trailing note
            Offset=1,2 Point=1,2,3 Turn=45 Tint=#ff8000 Mode=Brake Optional=none Setter=4 _hidden=9
            Target=@marker Pivot=@marker Part=@car:ProbeWheel AnyBehaviour=@car Clip=$horn
            Gears=[1 2.5
                   3] Path=[0,0 5,1 10,3] Group=[@marker @car none] Parts=[@car @wheels:ProbeWheel]
            Clips=[$horn $horn] Names=["a" "b c"]
          ProbeWheel Size=0.5
        object marker parent=car inactive
        object wheels
          ProbePart Size=1
          ProbeWheel Size=2
        """;

    [Fact]
    public void A_scene_file_builds_objects_with_every_kind_of_value()
    {
        using var content = new ContentFolder().Write("scenes/03-level1.scene", EveryKind);
        var horn = new ProbeClip("horn");
        // The clip has to be registered before the load, because $horn is looked up in the
        // runtime's asset library when the scene is built.
        var rt = content.Load(3, r => r.Assets.Register("horn", horn));

        var scene = rt.Scenes.ActiveScene;
        Assert.Equal("level1", scene.Name);
        Assert.Equal(3, scene.BuildIndex);
        // Objects without a quoted name take their id, as wheels does here. The marker is written
        // before wheels but has a parent, so it is no root.
        Assert.Equal(new[] { "World Root", "wheels" }, scene.RootObjects.Select(o => o.Name));
        var car = scene.RootObjects[0].Transform.GetChild(0).GameObject;
        Assert.Equal("pngwave (2) 1", car.Name);
        // Two numbers are enough for a 3D value: a missing z becomes 0 in a position and 1 in a
        // scale.
        Assert.Equal(new Vector3(3, 1.5f, 0), car.Transform.LocalPosition);
        Assert.Equal(90f, car.Transform.WorldAngle, 3);
        Assert.Equal(new Vector3(2, 2, 1), car.Transform.LocalScale);
        var marker = car.Transform.GetChild(0).GameObject;
        Assert.False(marker.ActiveSelf);
        var wheels = scene.RootObjects[1];

        var p = car.GetComponent<ProbeComponent>()!;
        Assert.Equal(-12.5f, p.Speed);
        Assert.Equal(-12.5f, p.AwakeSpeed);
        Assert.Equal(0.125, p.Precise);
        Assert.Equal(7, p.Count);
        Assert.True(p.Flag);
        Assert.Equal("say \"hi\"\tthere", p.Label);
        Assert.Equal(new Vector2(1, 2), p.Offset);
        Assert.Equal(new Vector3(1, 2, 3), p.Point);
        Assert.Equal(45f, Angles.ZDegrees(p.Turn), 3);
        Assert.Equal(new Color(255, 128, 0), p.Tint);
        Assert.Equal(ProbeMode.Brake, p.Mode);
        // The field starts at 1, so null shows that none was really written and not just skipped.
        Assert.Null(p.Optional);
        Assert.Equal(4, p.Setter);
        // The private field can be written because it carries SceneField; Hidden only reads it
        // back.
        Assert.Equal(9f, p.Hidden);
        Assert.Same(marker, p.Target);
        Assert.Same(marker.Transform, p.Pivot);
        Assert.Same(car.GetComponent<ProbeWheel>(), p.Part);
        // An untyped reference takes the first component of the member's type: here the probe itself.
        Assert.Same(p, p.AnyBehaviour);
        Assert.Same(horn, p.Clip);
        Assert.Equal(new[] { 1f, 2.5f, 3f }, p.Gears);
        Assert.Equal(new[] { Vector2.Zero, new Vector2(5, 1), new Vector2(10, 3) }, p.Path);
        Assert.Equal(new GameObject?[] { marker, car, null }, p.Group);
        // @car finds the wheel (a ProbePart); @wheels:ProbeWheel skips the plain part before it.
        Assert.Same(car.GetComponent<ProbeWheel>(), p.Parts[0]);
        Assert.Same(wheels.GetComponent<ProbeWheel>(), p.Parts[1]);
        Assert.Equal(new[] { horn, horn }, p.Clips);
        Assert.Equal(new[] { "a", "b c" }, p.Names);
    }

    [Fact]
    public void Scenes_are_found_by_build_index_loaded_in_the_background_and_reused_while_unchanged()
    {
        using var content = new ContentFolder()
            .Write("scenes/00-boot.scene", "object a\n")
            .Write("scenes/03-level1.scene", "object b\n")
            .Write("scenes/notes.txt", "not a scene");
        var source = content.Source();
        Assert.True(source.Exists(0));
        Assert.True(source.Exists(3));
        Assert.False(source.Exists(4));
        Assert.Equal("scenes/03-level1.scene", source.SceneFile(3));
        var missing = Assert.Throws<SceneLoadException>(() => source.Prepare(4));
        Assert.Contains("build index 4", missing.Message);

        // Preparing an unchanged file must hand back the very same object. The replacement text is
        // exactly as long as the old one, so a check of the file size alone would miss the change.
        var first = source.Prepare(3);
        Assert.Same(first, source.Prepare(3));
        content.Write("scenes/03-level1.scene", "object c\n");
        Assert.NotSame(first, source.Prepare(3));

        // The frames wait for the read, so the load takes the same frames however busy the machine is.
        var rt = new Runtime(source);
        rt.Scenes.Repeatable = true;
        var op = rt.Scenes.LoadSceneAsync(3);
        // The bound keeps a load that never finishes from hanging the test; the assertion after
        // the loop then reports it.
        for (int i = 0; i < 100 && !op.IsDone; i++) rt.Frame();
        Assert.True(op.IsDone);
        Assert.Equal("c", Assert.Single(rt.Scenes.ActiveScene.RootObjects).Name);
    }

    private static ContentFolder CarContent() => new ContentFolder()
        .Write("prefabs/wheel.prefab", """
            object hub "hub"
              ProbeWheel Size=0.5
            """)
        .Write("prefabs/vehicles/car.prefab", """
            object body
              ProbeComponent Speed=1 Part=@front/hub:ProbeWheel Target=@body Group=[@front/hub @rear/hub]
            include wheel.prefab as front parent=body pos=1,0
            include wheel.prefab as rear parent=body pos=-1,0
            set rear/hub:ProbeWheel Size=0.7
            """)
        .Write("scenes/03-level1.scene", """
            object cars
            object marker
            include vehicles/car.prefab as car1 parent=cars pos=10,2
            include vehicles/car.prefab as car2 parent=cars pos=20,2 rot=90 inactive
            set car2/body:ProbeComponent Speed=5 Target=@marker
            set car2/front/hub name="front hub" pos=2,0
            add car2/body ProbePart Size=3
            """);

    [Fact]
    public void Prefabs_are_included_nested_and_overridden_each_copy_wired_to_itself()
    {
        using var content = CarContent();
        var rt = content.Load(3);
        var roots = rt.Scenes.ActiveScene.RootObjects;
        var cars = roots[0];
        var marker = roots[1];
        // An include adds no object of its own. Each car's body hangs directly under cars, and the
        // pos, rot and inactive given on the include line land on that body.
        Assert.Equal(2, cars.Transform.ChildCount);
        var body1 = cars.Transform.GetChild(0).GameObject;
        var body2 = cars.Transform.GetChild(1).GameObject;
        Assert.Equal("body", body1.Name);
        Assert.Equal(new Vector3(10, 2, 0), body1.Transform.LocalPosition);
        Assert.True(body1.ActiveSelf);
        Assert.False(body2.ActiveSelf);

        var p1 = body1.GetComponent<ProbeComponent>()!;
        var p2 = body2.GetComponent<ProbeComponent>()!;
        var front1 = body1.Transform.GetChild(0).GameObject;
        var rear1 = body1.Transform.GetChild(1).GameObject;
        var front2 = body2.Transform.GetChild(0).GameObject;
        Assert.Equal(1f, p1.Speed);
        Assert.Same(body1, p1.Target);
        Assert.Same(front1.GetComponent<ProbeWheel>(), p1.Part);
        Assert.Equal(new[] { front1, rear1 }, p1.Group);
        // The prefab's own set line changes the rear wheel from 0.5 to 0.7, before the scene's
        // overrides come into play.
        Assert.Equal(0.7f, rear1.GetComponent<ProbeWheel>()!.Size);
        Assert.Equal(new Vector3(1, 0, 0), front1.Transform.LocalPosition);

        // The overrides reached the second copy only.
        Assert.Equal(5f, p2.Speed);
        Assert.Same(marker, p2.Target);
        Assert.Same(front2.GetComponent<ProbeWheel>(), p2.Part);
        Assert.Equal("front hub", front2.Name);
        // The include in car.prefab had put this wheel at 1,0; the scene's later set replaces that
        // position and does not add to it.
        Assert.Equal(new Vector3(2, 0, 0), front2.Transform.LocalPosition);
        Assert.Equal(90f, body2.Transform.WorldAngle, 3);
        Assert.Equal(3f, body2.GetComponent<ProbePart>()!.Size);
        // Each copy needs an array of its own, or game code changing one car's group would change
        // the other's.
        Assert.NotSame(p1.Group, p2.Group);
    }

    [Fact]
    public void A_prefab_can_be_built_straight_into_a_scene()
    {
        using var content = CarContent();
        var rt = content.Load(3);
        var scene = rt.Scenes.ActiveScene;
        // This is a second source on the same folder, not the one the runtime loaded its scene
        // from, so building a prefab does not depend on that earlier load.
        var source = content.Source();
        var roots = source.InstantiatePrefab(rt, scene, "vehicles/car.prefab", "extra");
        var body = Assert.Single(roots);
        Assert.Contains(body, scene.RootObjects);
        var probe = body.GetComponent<ProbeComponent>()!;
        Assert.Same(body.Transform.GetChild(0).GameObject.GetComponent<ProbeWheel>(), probe.Part);
        // Awake copies Speed into AwakeSpeed, which otherwise stays 0. Finding 1 here means the
        // values were set first and Awake had already run when the call returned, with no frame in
        // between.
        Assert.Equal(1f, probe.AwakeSpeed);

        var again = source.InstantiatePrefab(rt, scene, "wheel.prefab", parent: body.Transform);
        Assert.Same(body.Transform, again[0].Transform.Parent);
        // The path would lead out of prefabs/, so it has to be refused.
        Assert.Throws<SceneLoadException>(() => source.InstantiatePrefab(rt, scene, "../scenes/03-level1.prefab"));
    }

    [Fact]
    public void Copying_a_loaded_object_points_its_references_at_the_copies()
    {
        using var content = CarContent();
        var rt = content.Load(3);
        var cars = rt.Scenes.ActiveScene.RootObjects[0];
        var marker = rt.Scenes.ActiveScene.RootObjects[1];
        // The second car is the useful one to copy: its Group and Part point inside its own tree,
        // while its Target was overridden to point at marker outside it.
        var original = cars.Transform.GetChild(1).GameObject;
        var copy = rt.Instantiate(original, new Vector3(50, 0, 0), Quaternion.Identity);

        var p = copy.GetComponent<ProbeComponent>()!;
        var front = copy.Transform.GetChild(0).GameObject;
        var rear = copy.Transform.GetChild(1).GameObject;
        Assert.Same(front.GetComponent<ProbeWheel>(), p.Part);
        Assert.Equal(new[] { front, rear }, p.Group);
        // A reference out of the copied tree keeps pointing where it did.
        Assert.Same(marker, p.Target);
        // Sharing the array would be easy to miss, because the remapped entries would then show up
        // in the original as well.
        Assert.NotSame(original.GetComponent<ProbeComponent>()!.Group, p.Group);
        Assert.Equal("front hub", front.Name);
    }

    [Fact]
    public void A_missing_asset_stops_the_build_before_any_object_is_made()
    {
        using var content = new ContentFolder().Write("scenes/03-level1.scene", """
            object first
            object car
              ProbeComponent Speed=1
                Clips=[$horn $nope]
            """);
        var rt = new Runtime(content.Source());
        rt.Assets.Register("horn", new ProbeClip("horn"));
        rt.Assets.Register("text", "not a clip");
        rt.Scenes.LoadScene(3);
        // LoadScene only asks for the load; the scene is built in EndFrame, so that is where the
        // exception comes out.
        var e = Assert.Throws<SceneLoadException>(rt.EndFrame);
        Assert.Equal("scenes/03-level1.scene:4: object 'car', field 'ProbeComponent.Clips': no asset 'nope' in the game's asset library",
            e.Message);
        Assert.Equal(0, rt.CountObjects());

        // The same runtime is used again after the failure, and must pick up the rewritten file.
        // This time the asset exists but is a string, so the name is found and the type check has
        // to refuse it.
        content.Write("scenes/03-level1.scene", "object car\n  ProbeComponent Clip=$text\n");
        rt.Scenes.LoadScene(3);
        e = Assert.Throws<SceneLoadException>(rt.EndFrame);
        Assert.Contains("asset 'text' is a String, not a ProbeClip", e.Message);
    }

    [Fact]
    public void A_member_that_refuses_its_value_is_reported_as_a_scene_error()
    {
        // Compiling cannot foresee this: -2 is a valid whole number, and only the property's
        // setter rejects it. The exception it throws must come out as a scene error with the file,
        // line, object and field.
        using var content = new ContentFolder().Write("scenes/03-level1.scene", "object a\n  ProbeStrict Positive=-2\n");
        var rt = new Runtime(content.Source());
        rt.Scenes.LoadScene(3);
        var e = Assert.Throws<SceneLoadException>(rt.EndFrame);
        Assert.StartsWith("scenes/03-level1.scene:2: object 'a', field 'ProbeStrict.Positive': ProbeStrict refused the value", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The setter runs on a real component, so the build had already begun when it threw;
        // still, no object may be left in the count.
        Assert.Equal(0, rt.CountObjects());
    }
}
