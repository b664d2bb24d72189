/*
 * Parse takes the text line by line: Tokenize cuts a line into tokens, and StatementBuilder
 * collects the tokens of one statement until the next line at the left margin, or the end of the
 * text, flushes it. Only then is the statement built, since continuation lines may still add to
 * it. The list depth is carried from line to line, so that an open list takes in whole lines
 * whatever their indentation. Syntax errors are thrown at once with file and line; whether types,
 * members and targets exist is left to the compiler.
 */
using System.Text;

namespace Roadsketch.Engine;

/// <summary>
/// Reads the text of a scene or prefab file into statements. A statement starts at the left margin; the
/// indented lines under an object are its components; a line that starts with key= and is indented deeper
/// than the line above it continues that line; a list left open with [ goes on until its ].
/// </summary>
internal static class SceneFileParser
{
    public static List<SceneStatement> Parse(string file, string text)
    {
        var statements = new List<SceneStatement>();
        var builder = new StatementBuilder(file);
        // Either 0 or 1, since Tokenize refuses a list inside a list.
        int depth = 0;
        int openedOn = 0;
        var lines = TextLines.Split(text);
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            // Leaves line ends of \r\n without a stray \r.
            var line = lines[i].TrimEnd('\r');
            // Taken before Tokenize changes the depth, so that the line holding the closing ]
            // still belongs to the list.
            bool continuesList = depth > 0;
            var tokens = Tokenize(file, line, lineNo, ref depth);
            if (depth > 0 && !continuesList) openedOn = lineNo;
            if (continuesList)
            {
                // Indentation is not looked at inside a list, so items may even start at the left
                // margin. Blank lines add no tokens.
                builder.Continue(tokens);
                continue;
            }
            // Blank and comment lines do not end a statement, so they may stand between an object
            // and its components.
            if (tokens.Count == 0) continue;
            // Counts characters, so a tab is worth one, the same as a space.
            int indent = 0;
            while (indent < line.Length && char.IsWhiteSpace(line[indent])) indent++;
            if (indent == 0)
            {
                // The finished statement must go out before Start replaces its header.
                builder.Flush(statements);
                builder.Start(tokens);
            }
            else builder.Indented(indent, tokens);
        }
        // An open list swallows the rest of the text, so the error names the line of the [ and not
        // the last line. Past this point each [ has its ], which Value relies on.
        if (depth > 0) throw SceneErrors.At(file, openedOn, null, null, "a list opened with [ is never closed");
        // The last statement has no next one to flush it.
        builder.Flush(statements);
        return statements;
    }

    /// <summary>
    /// Cuts one line into tokens and moves depth up at [ and down at ]. For example, set door:Mover
    /// Speed=3 gives the words set and door:Mover, the key Speed and the word 3.
    /// </summary>
    private static List<SceneToken> Tokenize(string file, string line, int lineNo, ref int depth)
    {
        var tokens = new List<SceneToken>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            // "# note" ends a line; a whole line may also start with #. A colour (#ff8800) is a value.
            if (c == '#' && (i + 1 == line.Length || char.IsWhiteSpace(line[i + 1]) || (tokens.Count == 0 && depth == 0)))
                break;
            if (c == '"')
            {
                // ReadString moves i past the closing quote. Strings end on their line, unlike
                // lists.
                tokens.Add(new SceneToken(SceneTokenKind.String, ReadString(file, line, lineNo, ref i), lineNo));
                continue;
            }
            if (c == '[')
            {
                if (depth > 0) throw SceneErrors.At(file, lineNo, null, null, "lists cannot hold lists");
                depth++;
                tokens.Add(new SceneToken(SceneTokenKind.Open, "[", lineNo));
                i++;
                continue;
            }
            if (c == ']')
            {
                if (depth == 0) throw SceneErrors.At(file, lineNo, null, null, "] without a [ before it");
                depth--;
                tokens.Add(new SceneToken(SceneTokenKind.Close, "]", lineNo));
                i++;
                continue;
            }
            // Tried before a plain word, because a word would run on through the = and take the
            // value with it.
            int keyEnd = KeyEnd(line, i);
            if (keyEnd > i)
            {
                var key = line[i..keyEnd];
                tokens.Add(new SceneToken(SceneTokenKind.Key, key, lineNo));
                i = keyEnd + 1;
                // The value must follow the = at once: "Speed= 5" stops here, while "Speed=# fast"
                // passes and is refused later by Value.
                if (i == line.Length || char.IsWhiteSpace(line[i]))
                    throw SceneErrors.At(file, lineNo, null, null, $"'{key}' has no value after =");
                continue;
            }
            // Takes at least one character, as spaces, quotes and brackets were dealt with above,
            // so the outer loop always moves on. A # within a word is part of it.
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] is not ('"' or '[' or ']')) i++;
            tokens.Add(new SceneToken(SceneTokenKind.Word, line[start..i], lineNo));
        }
        return tokens;
    }

    // A key is a member name followed at once by '='; returns the index of the '=' or -1.
    private static int KeyEnd(string line, int i)
    {
        // A digit cannot start a key, so a value such as 3=x stays one word.
        if (!(char.IsLetter(line[i]) || line[i] == '_')) return -1;
        int j = i;
        while (j < line.Length && (char.IsLetterOrDigit(line[j]) || line[j] == '_')) j++;
        // "Speed =3" has no key in it: the space ends the name before the =, and two words come
        // out.
        return j < line.Length && line[j] == '=' ? j : -1;
    }

    /// <summary>
    /// Comes in with i on the opening quote and leaves with i just after the closing one.
    /// </summary>
    private static string ReadString(string file, string line, int lineNo, ref int i)
    {
        var sb = new StringBuilder();
        i++;
        while (i < line.Length)
        {
            char c = line[i++];
            if (c == '"') return sb.ToString();
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            // A backslash at the very end of the line has nothing to escape, so the string counts
            // as not closed.
            if (i == line.Length) break;
            char e = line[i++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 <= line.Length && ushort.TryParse(line.AsSpan(i, 4),
                    System.Globalization.NumberStyles.HexNumber, null, out ushort code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default:
                    throw SceneErrors.At(file, lineNo, null, null, $"unknown escape \\{e} in a string (use \\\" \\\\ \\n \\t \\uXXXX)");
            }
        }
        throw SceneErrors.At(file, lineNo, null, null, "a string is not closed on its line");
    }

    /// <summary>Gathers the lines of one statement and turns them into a statement when the next one starts.</summary>
    private sealed class StatementBuilder(string file)
    {
        /// <summary>
        /// Null while no statement is open: before the first one and after a flush.
        /// </summary>
        private List<SceneToken>? _header;
        private readonly List<(int Indent, List<SceneToken> Tokens)> _parts = new();
        /// <summary>
        /// The token list that continuation lines add to. It is the same instance as the header or
        /// the newest component line, so adding here extends that line itself.
        /// </summary>
        private List<SceneToken>? _last;
        /// <summary>
        /// The indentation of the header or component line being continued, not of the continuation
        /// lines.
        /// </summary>
        private int _lastIndent;

        public void Start(List<SceneToken> tokens)
        {
            _header = tokens;
            _last = tokens;
            _lastIndent = 0;
        }

        public void Continue(List<SceneToken> tokens) => _last!.AddRange(tokens);

        /// <summary>
        /// Sorts an indented line by its first token: a key continues the line before, and a word
        /// under an object starts a component. The line is never empty, as Parse skips those.
        /// </summary>
        public void Indented(int indent, List<SceneToken> tokens)
        {
            int line = tokens[0].Line;
            if (_header is null) throw SceneErrors.At(file, line, null, null, "an indented line before any statement");
            bool isObject = _header[0] is { Kind: SceneTokenKind.Word, Text: "object" };
            if (tokens[0].Kind == SceneTokenKind.Key)
            {
                // After a component indented by 4, a key line needs at least 5. At 4 it could be
                // meant for the object or for the component, so it is refused.
                if (indent <= _lastIndent)
                    throw SceneErrors.At(file, line, Subject(), null,
                        "a continuation line must be indented deeper than the line it continues");
                // _lastIndent stays as it is, so several continuation lines may stand at the same
                // indentation.
                _last!.AddRange(tokens);
                return;
            }
            if (!isObject || tokens[0].Kind != SceneTokenKind.Word)
                throw SceneErrors.At(file, line, Subject(), null,
                    isObject ? "expected a component type or key=value" : "expected key=value on a continuation line");
            _parts.Add((indent, tokens));
            _last = tokens;
            _lastIndent = indent;
        }

        /// <summary>
        /// Does nothing when no statement is open, so Parse can call it before the first statement
        /// and on an empty text.
        /// </summary>
        public void Flush(List<SceneStatement> into)
        {
            if (_header is null) return;
            into.Add(Build());
            _header = null;
            _parts.Clear();
            _last = null;
        }

        /// <summary>
        /// The subject for errors found before the statement is built; the id has not been checked
        /// yet and may not even be a valid one. Null when the statement is not an object or has no
        /// second token.
        /// </summary>
        private string? Subject()
        {
            var h = _header!;
            return h.Count > 1 && h[0].Text == "object" ? SceneErrors.Object(h[1].Text) : null;
        }

        private SceneStatement Build()
        {
            var h = _header!;
            var first = h[0];
            int line = first.Line;
            // The position after the keyword. It is passed by ref through Id, Settings and Value,
            // each of which leaves it after what it has read.
            int at = 1;
            if (first.Kind != SceneTokenKind.Word)
                throw SceneErrors.At(file, line, null, null, "expected object, include, set or add at the start of a line");
            switch (first.Text)
            {
                case "object":
                {
                    string id = Id(h, ref at, "an object id");
                    string? name = null;
                    // Only a string directly after the id is the name; anywhere later it is an
                    // error in Settings.
                    if (at < h.Count && h[at].Kind == SceneTokenKind.String) name = h[at++].Text;
                    var settings = Settings(h, ref at, SceneErrors.Object(id), true);
                    var components = new List<ComponentPart>();
                    foreach (var (_, tokens) in _parts)
                    {
                        // Starts after the type name, which is token 0 of a component line.
                        int p = 1;
                        var typeName = tokens[0].Text;
                        // No bare inactive on components: with flags false it is refused as
                        // "expected key=value", so these settings all carry a value.
                        components.Add(new ComponentPart(tokens[0].Line, typeName,
                            Settings(tokens, ref p, SceneErrors.Object(id), false)));
                    }
                    return new ObjectStatement(line, id, name, settings, components);
                }
                case "include":
                {
                    // The path may be quoted, which a file name with spaces needs.
                    if (at >= h.Count || h[at].Kind is not (SceneTokenKind.Word or SceneTokenKind.String))
                        throw SceneErrors.At(file, line, null, null, "include needs a prefab file: include NAME.prefab as ID");
                    string path = h[at++].Text;
                    if (at >= h.Count || h[at] is not { Kind: SceneTokenKind.Word, Text: "as" })
                        throw SceneErrors.At(file, line, null, null, $"include {path} needs 'as ID' to name its objects");
                    at++;
                    string prefix = Id(h, ref at, "an id after 'as'");
                    return new IncludeStatement(line, path, prefix, Settings(h, ref at, $"include '{prefix}'", true));
                }
                case "set":
                {
                    if (at >= h.Count || h[at].Kind != SceneTokenKind.Word)
                        throw SceneErrors.At(file, line, null, null, "set needs a target: set ID key=value or set ID:Type key=value");
                    var target = h[at++].Text;
                    string? typeName = null;
                    // Ids cannot contain a colon, so the first one splits cleanly: door:Mover
                    // means the Mover of door. Without a colon the type stays null and the
                    // compiler changes the object itself.
                    int colon = target.IndexOf(':');
                    if (colon >= 0)
                    {
                        typeName = target[(colon + 1)..];
                        target = target[..colon];
                    }
                    return new SetStatement(line, target, typeName,
                        Settings(h, ref at, SceneErrors.Object(target), false));
                }
                case "add":
                {
                    // Both words are tested together, so a line that ends after the target is
                    // reported here and not read past its end.
                    if (at + 1 >= h.Count || h[at].Kind != SceneTokenKind.Word || h[at + 1].Kind != SceneTokenKind.Word)
                        throw SceneErrors.At(file, line, null, null, "add needs a target and a type: add ID Type key=value");
                    var target = h[at++].Text;
                    var typeName = h[at++].Text;
                    return new AddStatement(line, target, typeName, Settings(h, ref at, SceneErrors.Object(target), false));
                }
                default:
                    throw SceneErrors.At(file, line, null, null,
                        $"expected object, include, set or add at the start of a line, got '{first.Text}'");
            }
        }

        private string Id(List<SceneToken> h, ref int at, string what)
        {
            int line = h[0].Line;
            if (at >= h.Count || h[at].Kind != SceneTokenKind.Word)
                throw SceneErrors.At(file, line, null, null, $"expected {what}");
            var id = h[at++].Text;
            // Tested here, where ids are defined. The targets of set and add are not; a bad one
            // simply matches no object in the compiler.
            if (!IsId(id))
                throw SceneErrors.At(file, line, null, null, $"'{id}' is not a valid id (letters, digits, _ - and . only)");
            return id;
        }

        /// <summary>
        /// Reads to the end of the tokens, so nothing may follow the settings. A space inside a
        /// value shows up here: pos=1, 2 fails with "expected key=value, got '2'".
        /// </summary>
        private List<RawSetting> Settings(List<SceneToken> tokens, ref int at, string? subject, bool flags)
        {
            var settings = new List<RawSetting>();
            while (at < tokens.Count)
            {
                var t = tokens[at++];
                if (t.Kind == SceneTokenKind.Word && flags && t.Text == "inactive")
                {
                    // A null value marks the bare flag; ReadObjectSettings in the compiler reads
                    // it as active=false.
                    settings.Add(new RawSetting(t.Text, null, t.Line));
                    continue;
                }
                if (t.Kind != SceneTokenKind.Key)
                    throw SceneErrors.At(file, t.Line, subject, null, $"expected key=value, got '{t.Text}'");
                settings.Add(new RawSetting(t.Text, Value(tokens, ref at, subject, t), t.Line));
            }
            return settings;
        }

        private RawValue Value(List<SceneToken> tokens, ref int at, string? subject, SceneToken key)
        {
            // key= as the last thing on its statement, as when a comment follows it ("Speed= # fast").
            if (at >= tokens.Count) throw SceneErrors.At(file, key.Line, subject, null, $"'{key.Text}' has no value after =");
            var v = tokens[at++];
            switch (v.Kind)
            {
                case SceneTokenKind.Word:
                    // The flag records whether the value was quoted, so that a word and a string
                    // with the same text can be told apart later.
                    return new RawValue(v.Text, false, v.Line);
                case SceneTokenKind.String:
                    return new RawValue(v.Text, true, v.Line);
                case SceneTokenKind.Open:
                    var items = new List<RawValue>();
                    while (at < tokens.Count && tokens[at].Kind != SceneTokenKind.Close)
                    {
                        var item = tokens[at++];
                        // Most likely the list was left open and ran into the next setting, as in
                        // Tags=[a b followed by Speed=3; caught here, the error names the place
                        // where it went wrong.
                        if (item.Kind == SceneTokenKind.Key)
                            throw SceneErrors.At(file, item.Line, subject, null,
                                $"'{item.Text}=' inside the list of '{key.Text}': is a ] missing?");
                        items.Add(new RawValue(item.Text, item.Kind == SceneTokenKind.String, item.Line));
                    }
                    // Steps over the ]. The loop cannot have run out of tokens instead, because
                    // Parse refuses text with an open list.
                    at++;
                    // The list has the line of its [, while the items keep their own lines for
                    // errors in long lists.
                    return new RawValue(items, v.Line);
                default:
                    // Reached when a key or a ] follows directly, as in A=B=3, where B is read as
                    // a second key.
                    throw SceneErrors.At(file, v.Line, subject, null, $"'{key.Text}' has no value after =");
            }
        }
    }

    public static bool IsId(string id)
    {
        if (id.Length == 0) return false;
        foreach (char c in id)
            if (!(char.IsLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }
}
