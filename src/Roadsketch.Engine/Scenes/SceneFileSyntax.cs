namespace Roadsketch.Engine;

// The parsed form of one scene or prefab file: statements with their values still as written.
// Types and members are checked later, when the file is compiled against the component types.

internal enum SceneTokenKind { Word, String, Key, Open, Close }

internal readonly record struct SceneToken(SceneTokenKind Kind, string Text, int Line);

/// <summary>A value as written: a bare word, a "string", or a [list] of those.</summary>
internal sealed class RawValue
{
    public RawValue(string text, bool quoted, int line)
    {
        Text = text;
        Quoted = quoted;
        Line = line;
    }

    public RawValue(IReadOnlyList<RawValue> items, int line)
    {
        Text = "";
        Items = items;
        Line = line;
    }

    public string Text { get; }
    public bool Quoted { get; }
    public int Line { get; }
    public IReadOnlyList<RawValue>? Items { get; }
    public bool IsList => Items is not null;
    public bool IsWord => !Quoted && Items is null;

    /// <summary>The value as an error message quotes it.</summary>
    public string Shown => IsList ? "a list" : Quoted ? $"\"{Text}\"" : $"'{Text}'";
}

/// <summary>key=value, or a bare flag such as inactive (then Value is null).</summary>
internal sealed record RawSetting(string Key, RawValue? Value, int Line);

internal abstract record SceneStatement(int Line, List<RawSetting> Settings);

internal sealed record ComponentPart(int Line, string TypeName, List<RawSetting> Settings);

internal sealed record ObjectStatement(int Line, string Id, string? Name, List<RawSetting> Settings, List<ComponentPart> Components)
    : SceneStatement(Line, Settings);

internal sealed record IncludeStatement(int Line, string Path, string Prefix, List<RawSetting> Settings)
    : SceneStatement(Line, Settings);

/// <summary>set id key=value (the object itself) or set id:Type key=value (its first component of that type).</summary>
internal sealed record SetStatement(int Line, string Target, string? TypeName, List<RawSetting> Settings)
    : SceneStatement(Line, Settings);

internal sealed record AddStatement(int Line, string Target, string TypeName, List<RawSetting> Settings)
    : SceneStatement(Line, Settings);
