/*
 * Compiles scene text by walking its parsed statements once, top to bottom, and recursing into
 * each include. Compile, or CompileOutside for text already in memory, calls Flatten, which gets
 * statements through Load and Read, builds objects and components, and hands include lines to
 * Include, which flattens the prefab and places its roots. Each file's component references are
 * checked at the end of its own Flatten, the finished tree once by CheckHierarchy. The first
 * mistake ends the compile with a SceneLoadException that carries file and line. The object count,
 * the loaded statements, Dependencies and Policy build up in the instance and are not reset, so
 * use a new instance for each scene.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Turns a scene or prefab file into a flat, fully checked list of objects: includes spliced in under their
/// id prefix, overrides applied, every component type, member, value and reference checked. Needs no
/// runtime, so it runs on a loading thread. Each file's references must point inside that file (its own
/// objects and those of its includes), which is what lets a prefab be checked on its own.
/// </summary>
internal sealed class SceneFileCompiler(string contentRoot, ComponentTypeIndex types,
    ConcurrentDictionary<string, (string Content, List<SceneStatement> Statements)> parsed)
{
    public const string PrefabFolder = "prefabs";

    // What one scene may hold. A file that needs more is a mistake or an attack: 21 prefabs that each include the
    // next twice would otherwise make a million objects, and a hierarchy thousands deep would overflow every walk.
    public const long MaxFileBytes = 4L << 20;
    /// <summary>
    /// Counts the files open at once, the top one included: a scene may have a chain of 15 prefabs
    /// below it, and an include written in the sixteenth file is refused.
    /// </summary>
    public const int MaxIncludeDepth = 16;
    /// <summary>
    /// Roots are level 1, so an object at level 64 passes and its child is refused.
    /// </summary>
    public const int MaxHierarchyDepth = 64;
    /// <summary>
    /// Counted after expansion: a prefab of 10 objects included three times costs 30.
    /// </summary>
    public const int MaxObjects = 20_000;

    private readonly SceneValueBinder _binder = new(types);
    /// <summary>
    /// Objects met so far in all files of the compile, each repeat of a prefab counted again.
    /// Flatten's recursion shares it, which is what bounds the total rather than each file.
    /// </summary>
    private int _objectCount;
    /// <summary>
    /// Statements by file name for this compile only. CompileOutside also puts its text here, so
    /// that Load finds it without going to the disk.
    /// </summary>
    private readonly Dictionary<string, List<SceneStatement>> _loaded = new(StringComparer.Ordinal);

    /// <summary>The file held to <see cref="Policy"/> (a file from outside the content folder), and its text.</summary>
    private string? _outsideFile;

    /// <summary>What the outside file may name; null for the game's own files.</summary>
    public SceneFilePolicy? Policy { get; private set; }

    /// <summary>
    /// Compiles <paramref name="text"/>, a file from outside the content folder shown in messages as
    /// <paramref name="file"/>, with every limit of the game's own files and <paramref name="policy"/> on top.
    /// </summary>
    public List<SceneFlatObject> CompileOutside(string file, string text, SceneFilePolicy policy)
    {
        // Measured in UTF-8 bytes, as the limit is in bytes and the string's length would count
        // fewer for text outside ASCII.
        if (System.Text.Encoding.UTF8.GetByteCount(text) > MaxFileBytes)
            throw new SceneLoadException($"{file}: cannot be read: larger than {RegularFile.Describe(MaxFileBytes)}");
        // Must be set before Compile runs: Allowed and Include compare the current file's name
        // with it to decide whether the policy applies. Statements inside an included prefab
        // belong to that prefab's file, so the policy does not govern them.
        _outsideFile = file;
        Policy = policy;
        // As this text never passes through Read, it is neither listed in Dependencies nor put in
        // the parsed cache handed to the constructor.
        _loaded[file] = SceneFileParser.Parse(file, text);
        return Compile(file, "");
    }

    /// <summary>Every file read, with the text it had, so a cached result can tell whether it is still current.</summary>
    public List<(string File, string Content)> Dependencies { get; } = new();

    /// <summary>
    /// Flattens the file, whose name is relative to the content root, with every id joined to the
    /// prefix. The hierarchy is checked only now because a later set line or an enclosing include
    /// can still change a scale or give a root a parent.
    /// </summary>
    public List<SceneFlatObject> Compile(string file, string prefix)
    {
        var objects = Flatten(file, prefix, new List<string>()).Objects;
        CheckHierarchy(objects);
        return objects;
    }

    /// <summary>The file of a prefab named in an include, or an error message when the name is not usable.</summary>
    public static string? PrefabFile(string name, out string? problem)
    {
        problem = null;
        // Either slash is accepted and the result uses forward slashes: 'cars\van.prefab' gives
        // 'prefabs/cars/van.prefab', while '../van.prefab' and 'cars//van.prefab' are refused for
        // their '..' and empty segments.
        var normal = name.Replace('\\', '/');
        if (!normal.EndsWith(".prefab", StringComparison.Ordinal)) problem = $"'{name}' is not a .prefab file";
        // Prefabs come from the prefab folder only: no way out of it through the name.
        else if (Path.IsPathRooted(normal) || normal.Split('/').Any(p => p is "" or "." or ".."))
            problem = $"'{name}' must be a plain path inside {PrefabFolder}/";
        // A null result and a non-null problem always come together, which Include relies on when
        // it reports the problem.
        return problem is null ? PrefabFolder + "/" + normal : null;
    }

    /// <summary>
    /// What one file expands to, its includes among it. The list keeps parents before their
    /// children, which CheckHierarchy needs; the dictionary finds an object by its full, prefixed
    /// id.
    /// </summary>
    private sealed class Flat
    {
        public List<SceneFlatObject> Objects { get; } = new();
        public Dictionary<string, SceneFlatObject> ById { get; } = new(StringComparer.Ordinal);

        public void Add(SceneFlatObject o)
        {
            Objects.Add(o);
            ById[o.Id] = o;
        }
    }

    /// <summary>
    /// Settings read from one line; null means the line did not give that one, so Apply leaves the
    /// object's value alone and Include falls back to a neutral pose. The parent id is already a
    /// full id.
    /// </summary>
    private sealed record ObjectSettings(string? Name, string? ParentId, Vector3? Position, Quaternion? Rotation,
        Vector3? Scale, bool? Active);

    /// <summary>
    /// Statements take effect in file order, so parent=, set and add reach only objects above them.
    /// The chain holds the files now being expanded, outermost first, and serves the cycle check,
    /// the depth limit and the cycle message.
    /// </summary>
    private Flat Flatten(string file, string prefix, List<string> chain)
    {
        var statements = Load(file);
        chain.Add(file);
        var flat = new Flat();
        // Ids used in this file with the line of first use. Objects and include prefixes share it,
        // so an include cannot take the name of an object in the same file.
        var declared = new Dictionary<string, int>(StringComparer.Ordinal);
        // Every component value written in this file, kept so that its references can be checked
        // once all objects are known.
        var written = new List<SceneAssignment>();
        foreach (var statement in statements)
        {
            switch (statement)
            {
                case ObjectStatement s:
                {
                    Declare(declared, file, s.Line, s.Id, SceneErrors.Object(s.Id));
                    // Counted before the object is built, so a runaway expansion stops at the
                    // limit instead of after filling memory.
                    if (++_objectCount > MaxObjects)
                        throw SceneErrors.At(file, s.Line, SceneErrors.Object(s.Id), null,
                            $"the scene expands to more than {MaxObjects} objects (the most one scene may hold)");
                    // Without a name the object takes its id as written in the file, not the
                    // prefixed one, so copies of a prefab share names but not ids.
                    var o = new SceneFlatObject(SceneIds.Join(prefix, s.Id), s.Name ?? s.Id, file, s.Line);
                    var settings = ReadObjectSettings(file, prefix, flat, s.Id, SceneErrors.Object(s.Id), s.Settings,
                        "name pos rot scale active inactive parent");
                    Apply(o, settings);
                    NoteScale(o, settings, file, s.Settings, SceneErrors.Object(s.Id));
                    // Set here because Apply leaves the parent out. A set line does not accept
                    // parent=, so an object cannot later be moved under one that comes after it in
                    // the list.
                    o.ParentId = settings.ParentId;
                    foreach (var part in s.Components)
                    {
                        Allowed(file, part.Line, s.Id, part.TypeName);
                        var type = FindType(file, part.Line, s.Id, part.TypeName, adding: true);
                        var component = new SceneFlatComponent(type);
                        Assign(file, prefix, s.Id, component, part.Settings, written);
                        o.Components.Add(component);
                    }
                    // Added only after its settings are read: parent= is looked up among the
                    // objects already in the list, which keeps parents ahead of children.
                    flat.Add(o);
                    break;
                }
                case IncludeStatement s:
                    Include(file, prefix, chain, s, declared, flat);
                    break;
                case SetStatement s:
                {
                    var o = Target(file, prefix, flat, s.Line, s.Target, "set");
                    // Without a type name the line changes the object itself; with one it changes
                    // a component.
                    if (s.TypeName is null)
                    {
                        var changes = ReadObjectSettings(file, prefix, flat, s.Target, SceneErrors.Object(s.Target),
                            s.Settings, "name pos rot scale active");
                        Apply(o, changes);
                        NoteScale(o, changes, file, s.Settings, SceneErrors.Object(s.Target));
                        break;
                    }
                    Allowed(file, s.Line, s.Target, s.TypeName);
                    var type = FindType(file, s.Line, s.Target, s.TypeName, adding: false);
                    // The first component that is of the named type or derives from it, in the
                    // order they were added. Naming Collider2D on an object with two colliders
                    // changes only the first, and the members that may be set are those of its
                    // actual type.
                    var component = o.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type)) ??
                                    throw SceneErrors.At(file, s.Line, SceneErrors.Object(s.Target), null,
                                        $"the object has no {type.Name} to set");
                    Assign(file, prefix, s.Target, component, s.Settings, written);
                    break;
                }
                case AddStatement s:
                {
                    var o = Target(file, prefix, flat, s.Line, s.Target, "add");
                    Allowed(file, s.Line, s.Target, s.TypeName);
                    var component = new SceneFlatComponent(FindType(file, s.Line, s.Target, s.TypeName, adding: true));
                    Assign(file, prefix, s.Target, component, s.Settings, written);
                    // An object may hold several components of one type; a later set line for that
                    // type finds the earliest.
                    o.Components.Add(component);
                    break;
                }
            }
        }
        // Leaves only the files still open, so including the same prefab twice side by side is not
        // taken for a cycle.
        chain.RemoveAt(chain.Count - 1);
        // Done after the loop so that a component may refer to an object further down the file.
        // Included files have already checked their own values, each against its own objects.
        foreach (var assignment in written) CheckReferences(assignment, assignment.Value, prefix, flat);
        return flat;
    }

    private List<SceneStatement> Load(string file)
    {
        // A prefab included many times is read and parsed once per compile.
        if (_loaded.TryGetValue(file, out var statements)) return statements;
        statements = Read(file);
        _loaded[file] = statements;
        return statements;
    }

    /// <summary>
    /// The file is read from disk even when its statements are cached; the cache saves only the
    /// parsing, and equal text is the proof that the entry is current. Cached statements may serve
    /// several compiles, so nothing may modify them.
    /// </summary>
    private List<SceneStatement> Read(string file)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(Path.Combine(contentRoot, file), MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{file}: cannot be read: {e.Message}".ReplaceLineEndings(" "));
        }
        // Recorded before the cache lookup and the parsing, so a file is listed even when its
        // statements are reused or it fails to parse.
        Dependencies.Add((file, text));
        if (parsed.TryGetValue(file, out var cached) && cached.Content == text) return cached.Statements;
        var statements = SceneFileParser.Parse(file, text);
        parsed[file] = (text, statements);
        return statements;
    }

    /// <summary>
    /// Flattens the prefab under a longer prefix, then works the include's pose, parent and active
    /// state into the prefab's roots. No object is made for the include itself.
    /// </summary>
    private void Include(string file, string prefix, List<string> chain, IncludeStatement s,
        Dictionary<string, int> declared, Flat flat)
    {
        var subject = $"include '{s.Prefix}'";
        Declare(declared, file, s.Line, s.Prefix, subject);
        var prefab = PrefabFile(s.Path, out var problem) ?? throw SceneErrors.At(file, s.Line, subject, null, problem!);
        // Compares the path as written, with forward slashes and without the prefab folder. Only
        // includes written in the outside file are compared, not those inside a prefab it
        // includes.
        if (file == _outsideFile && !Policy!.Prefabs.Contains(s.Path.Replace('\\', '/')))
            throw SceneErrors.At(file, s.Line, subject, null, $"prefab '{s.Path}' is not one this file may include");
        // If a scene includes a, a includes b and b includes a, the skip drops the scene and the
        // message reads 'prefabs/a.prefab -> prefabs/b.prefab -> prefabs/a.prefab'.
        if (chain.Contains(prefab))
            throw SceneErrors.At(file, s.Line, subject, null,
                $"include cycle: {string.Join(" -> ", chain.SkipWhile(f => f != prefab))} -> {prefab}");
        if (chain.Count >= MaxIncludeDepth)
            throw SceneErrors.At(file, s.Line, subject, null,
                $"includes nest more than {MaxIncludeDepth} files deep (the most a scene may nest)");
        // Checked here so that a missing prefab is reported at the include line, not as a read
        // error.
        if (!File.Exists(Path.Combine(contentRoot, prefab)))
            throw SceneErrors.At(file, s.Line, subject, null, $"no prefab file {prefab}");
        var settings = ReadObjectSettings(file, prefix, flat, s.Prefix, subject, s.Settings,
            "pos rot scale active inactive parent");
        Flat nested;
        try
        {
            nested = Flatten(prefab, SceneIds.Join(prefix, s.Prefix), chain);
        }
        catch (SceneLoadException e)
        {
            // The innermost line is where the mistake is; the chain of includes says how the scene got there.
            const string mark = " (included from ";
            // The first include on the way out adds the bracket; each further one drops the
            // closing bracket and appends itself, giving '(included from prefabs/a.prefab:2,
            // city.scene:7)'.
            throw new SceneLoadException(e.Message.Contains(mark)
                ? $"{e.Message[..^1]}, {file}:{s.Line})"
                : $"{e.Message}{mark}{file}:{s.Line})");
        }
        var position = settings.Position ?? Vector3.Zero;
        var rotation = settings.Rotation ?? Quaternion.Identity;
        var scale = settings.Scale ?? Vector3.One;
        // Only roots are changed, since the other objects' poses are relative to their parents and
        // follow.
        foreach (var o in nested.Objects)
        {
            // The prefab's roots sit under the include as under a pivot at its pose.
            if (o.ParentId is null)
            {
                // May still be null, in which case the object remains a root and the next include
                // outward applies its pose as well.
                o.ParentId = settings.ParentId;
                // Scale, then rotate, then move: a root at (3, 1, 0) under an include at (10, 0,
                // 0) with scale (2, 2, 1) and no rotation ends at (16, 2, 0).
                o.Position = position + Vector3.Transform(o.Position * scale, rotation);
                // The root's own rotation applies first, then the include's. Normalizing keeps
                // rounding from building up through nested includes.
                o.Rotation = Quaternion.Normalize(rotation * o.Rotation);
                // A root flat of its own is reported where the prefab flattened it; else here, at the include.
                bool flatAlready = IsFlat(o.Scale);
                // The flatness test has to come before this: once multiplied, a 0 no longer shows
                // whether the prefab or the include brought it.
                o.Scale *= scale;
                if (settings.Scale is not null && !flatAlready)
                    o.ScaleAt = (file, s.Settings.First(x => x.Key == "scale").Line, subject);
                // Only false is passed on: active=true on an include does not switch on a root
                // that the prefab made inactive.
                if (settings.Active is false) o.Active = false;
            }
            flat.Add(o);
        }
    }

    /// <summary>Remembers where an object's scale was last written, so that a scale of 0 can be reported there.</summary>
    private static void NoteScale(SceneFlatObject o, ObjectSettings settings, string file, List<RawSetting> raw, string subject)
    {
        // Each later scale replaces the remembered place, so the error points at the line that had
        // the last word. A non-null scale means the key is among the raw settings, so the search
        // below finds it.
        if (settings.Scale is null) return;
        o.ScaleAt = (file, raw.First(x => x.Key == "scale").Line, subject);
    }

    // A scale this close to 0 in x or y flattens every shape under it to nothing.
    private static bool IsFlat(Vector3 scale) => Math.Abs(scale.X) < 1e-6f || Math.Abs(scale.Y) < 1e-6f;

    /// <summary>
    /// Checks the whole scene's tree in one pass (parents always come before their children): how deep objects
    /// nest, and that no collider or body sits on or under an object of scale 0.
    /// </summary>
    private static void CheckHierarchy(List<SceneFlatObject> objects)
    {
        var depth = new Dictionary<string, int>(objects.Count, StringComparer.Ordinal);
        // For each object, where the nearest zero scale on it or above it was written; null when
        // there is none.
        var flattenedBy = new Dictionary<string, (string File, int Line, string Subject)?>(objects.Count, StringComparer.Ordinal);
        foreach (var o in objects)
        {
            int d = o.ParentId is null ? 1 : depth[o.ParentId] + 1;
            if (d > MaxHierarchyDepth)
                throw SceneErrors.At(o.File, o.Line, SceneErrors.Object(o.Id), null,
                    $"objects nest more than {MaxHierarchyDepth} levels deep (the most a scene may nest)");
            depth[o.Id] = d;
            // The object's own zero scale wins over an inherited one. If a has scale=0,1 and its
            // child b has scale 1 and a collider, b inherits a's place and the error points at a's
            // scale line while naming b.
            var flat = IsFlat(o.Scale) ? o.ScaleAt ?? (o.File, o.Line, SceneErrors.Object(o.Id))
                : o.ParentId is null ? null : flattenedBy[o.ParentId];
            flattenedBy[o.Id] = flat;
            if (flat is not { } at) continue;
            // Inactive objects are checked like the others. A flat object without physics passes.
            var physics = o.Components.FirstOrDefault(c =>
                typeof(Collider2D).IsAssignableFrom(c.Type) || typeof(Rigidbody2D).IsAssignableFrom(c.Type));
            if (physics is not null)
                throw SceneErrors.At(at.File, at.Line, at.Subject, "scale",
                    $"a scale of 0 leaves no shape for the {physics.Type.Name} of '{o.Id}'");
        }
    }

    // A file from outside names only the component types its policy lists.
    private void Allowed(string file, int line, string objectId, string typeName)
    {
        // Tests the name as written, before the type is looked up, so a set line through a base
        // type needs that base type's name in the policy.
        if (file == _outsideFile && !Policy!.Components.Contains(typeName))
            throw SceneErrors.At(file, line, SceneErrors.Object(objectId), null,
                $"component '{typeName}' is not one this file may use");
    }

    private static void Declare(Dictionary<string, int> declared, string file, int line, string id, string subject)
    {
        // A failed TryAdd leaves the first entry in place, so the message can give the line of
        // first use.
        if (!declared.TryAdd(id, line))
            throw SceneErrors.At(file, line, subject, null, $"duplicate id '{id}' (first used on line {declared[id]})");
    }

    private static SceneFlatObject Target(string file, string prefix, Flat flat, int line, string id, string verb) =>
        flat.ById.GetValueOrDefault(SceneIds.Join(prefix, id)) ??
        throw SceneErrors.At(file, line, SceneErrors.Object(id), null,
            $"{verb} names no object defined above it in this file");

    /// <summary>
    /// Looks the type up and gives a failure its file and line. With adding false the type only
    /// selects an existing component, so an abstract base is fine; with adding true it must be one
    /// that can be constructed.
    /// </summary>
    private Type FindType(string file, int line, string objectId, string name, bool adding)
    {
        Type type;
        try
        {
            type = types.Find(name);
        }
        catch (SceneValueException e)
        {
            throw SceneErrors.At(file, line, SceneErrors.Object(objectId), null, e.Message);
        }
        if (!adding) return type;
        if (type == typeof(Transform))
            throw SceneErrors.At(file, line, SceneErrors.Object(objectId), null,
                "every object has its Transform: give pos= rot= scale= on the object line");
        if (type.IsAbstract)
            throw SceneErrors.At(file, line, SceneErrors.Object(objectId), null,
                $"{type.Name} is abstract: name a concrete component type");
        // This lookup sees public constructors only.
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw SceneErrors.At(file, line, SceneErrors.Object(objectId), null,
                $"{type.Name} has no parameterless constructor");
        return type;
    }

    /// <summary>
    /// Binds each setting to a member of the component's type and records it twice: in the
    /// component, and in the list whose references Flatten checks at the end.
    /// </summary>
    private void Assign(string file, string prefix, string objectId, SceneFlatComponent component,
        List<RawSetting> settings, List<SceneAssignment> written)
    {
        var table = MemberTable.For(component.Type);
        // Lives for one statement: repeating a member within a line is an error, while a later set
        // line may write it again.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var setting in settings)
        {
            var field = $"{component.Type.Name}.{setting.Key}";
            var subject = SceneErrors.Object(objectId);
            if (!seen.Add(setting.Key))
                throw SceneErrors.At(file, setting.Line, subject, field, "given twice in one statement");
            var member = table.Find(setting.Key);
            if (member is null)
            {
                // Only for the message: 'radius' finds no member but leads to the hint 'Radius'.
                var near = table.Members.FirstOrDefault(m =>
                    string.Equals(m.Name, setting.Key, StringComparison.OrdinalIgnoreCase));
                throw SceneErrors.At(file, setting.Line, subject, field, near is null
                    ? $"{component.Type.Name} has no field or property '{setting.Key}'"
                    : $"{component.Type.Name} has no field or property '{setting.Key}' (names are case-sensitive: did you mean '{near.Name}'?)");
            }
            SceneValue value;
            try
            {
                // The prefix goes along so that ids in references become full ids, the form
                // CheckReferences looks up.
                value = _binder.Bind(setting.Value!, member.Type, prefix, member.Range);
            }
            catch (SceneValueException e)
            {
                // A fault on a line of its own inside a long list is reported there, otherwise at
                // the line of the value.
                throw SceneErrors.At(file, e.Line ?? setting.Value!.Line, subject, field, e.Message);
            }
            var assignment = new SceneAssignment(member, value, file, setting.Value!.Line, objectId, field);
            component.Assign(assignment);
            written.Add(assignment);
        }
    }

    /// <summary>
    /// Reads the settings an object, include or set line gives to the object itself. The allowed
    /// keys come as one space-separated string, which also supplies the list in the error message.
    /// </summary>
    private ObjectSettings ReadObjectSettings(string file, string prefix, Flat flat, string id, string subject,
        List<RawSetting> settings, string allowed)
    {
        string? name = null, parent = null;
        Vector3? position = null, scale = null;
        Quaternion? rotation = null;
        bool? active = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var setting in settings)
        {
            var key = setting.Key;
            if (!allowed.Split(' ').Contains(key))
                throw SceneErrors.At(file, setting.Line, subject, key, $"unknown setting (this line takes {allowed.Replace(" ", ", ")})");
            // Both spellings take the same slot, so giving active and inactive in one statement
            // counts as a repeat.
            if (!seen.Add(key == "inactive" ? "active" : key))
                throw SceneErrors.At(file, setting.Line, subject, key, "given twice in one statement");
            var raw = setting.Value;
            try
            {
                switch (key)
                {
                    case "inactive":
                        active = false;
                        break;
                    case "active":
                        active = (bool)Constant(raw!, typeof(bool));
                        break;
                    case "name":
                        name = (string)Constant(raw!, typeof(string));
                        break;
                    case "pos":
                        position = (Vector3)Constant(raw!, typeof(Vector3));
                        break;
                    case "rot":
                        rotation = (Quaternion)Constant(raw!, typeof(Quaternion));
                        break;
                    case "scale":
                        // Two numbers, as in scale=2,3, give (2, 3, 1); with three, the z written
                        // is kept.
                        var s = (Vector3)Constant(raw!, typeof(Vector3));
                        // A 2D scale leaves depth alone.
                        scale = raw!.Text.Split(',').Length == 2 ? s with { Z = 1f } : s;
                        break;
                    case "parent":
                        if (!raw!.IsWord) throw new SceneValueException($"expected the id of an object above, got {raw.Shown}");
                        var parentId = raw.Text.TrimStart('@');
                        parent = SceneIds.Join(prefix, parentId);
                        if (!flat.ById.ContainsKey(parent))
                            throw new SceneValueException($"parent '{parentId}' is not an object defined above in this file");
                        if (parentId == id) throw new SceneValueException("an object cannot be its own parent");
                        break;
                }
            }
            catch (SceneValueException e)
            {
                throw SceneErrors.At(file, e.Line ?? raw?.Line ?? setting.Line, subject, key, e.Message);
            }
        }
        return new ObjectSettings(name, parent, position, rotation, scale, active);
    }

    /// <summary>
    /// Accepts only a plain, non-null constant; a reference or a list is reported as the wrong kind
    /// of value. No id prefix is needed, as no reference gets through.
    /// </summary>
    private object Constant(RawValue raw, Type type) =>
        _binder.Bind(raw, type, "") is ConstantValue { Value: { } v } ? v : throw new SceneValueException(
            $"expected {SceneValueBinder.Expect(type)}, got {raw.Shown}");

    /// <summary>
    /// Copies only what the line gave. Parent and scale position are left to the caller, so a
    /// caller that applies a scale must also call NoteScale.
    /// </summary>
    private static void Apply(SceneFlatObject o, ObjectSettings s)
    {
        if (s.Name is not null) o.Name = s.Name;
        if (s.Position is { } p) o.Position = p;
        if (s.Rotation is { } r) o.Rotation = r;
        if (s.Scale is { } sc) o.Scale = sc;
        if (s.Active is { } a) o.Active = a;
    }

    /// <summary>
    /// Compares a value's references with this file's objects, going through lists item by item;
    /// other values need no check.
    /// </summary>
    private static void CheckReferences(SceneAssignment at, SceneValue value, string prefix, Flat flat)
    {
        switch (value)
        {
            case ObjectRefValue r when !flat.ById.ContainsKey(r.Id):
                throw SceneErrors.At(at.File, at.Line, SceneErrors.Object(at.ObjectId), at.Field,
                    $"@{Local(prefix, r.Id)} names no object in this file");
            case ComponentRefValue r:
                if (!flat.ById.TryGetValue(r.Id, out var target))
                    throw SceneErrors.At(at.File, at.Line, SceneErrors.Object(at.ObjectId), at.Field,
                        $"@{Local(prefix, r.Id)} names no object in this file");
                // Transform is exempt because every object has one without its being in the
                // component list. Otherwise a component of a derived type satisfies the reference.
                if (r.Type != typeof(Transform) && !target.Components.Any(c => r.Type.IsAssignableFrom(c.Type)))
                    throw SceneErrors.At(at.File, at.Line, SceneErrors.Object(at.ObjectId), at.Field,
                        $"object '{Local(prefix, r.Id)}' has no {r.Type.Name}");
                break;
            case ListValue list:
                foreach (var item in list.Items) CheckReferences(at, item, prefix, flat);
                break;
        }
    }

    /// <summary>
    /// Turns a full id back into the one written in the file by cutting the prefix and one
    /// separator: with prefix 'car' the first four characters go. The id must start with that
    /// prefix.
    /// </summary>
    private static string Local(string prefix, string id) => prefix.Length == 0 ? id : id[(prefix.Length + 1)..];
}
