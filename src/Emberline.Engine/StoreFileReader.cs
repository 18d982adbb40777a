using System.Globalization;
using System.Text;

namespace Emberline.Engine;

/// <summary>
/// Reads the store file and recovers every entry that can still be read, whatever happened to the rest:
/// a cut-off file, a stray byte, a comment or trailing comma from a hand edit, a bare NaN, text after
/// the end, a value nested without end, bad UTF-8 in one key. The file is the writer's JSON object of
/// <c>"key": {"type": ..., "value": ..., "bits": ...}</c>; a byte-order mark and UTF-16 are accepted.
///
/// An entry is kept only when it parsed whole; after a syntax fault the reader skips ahead to the next
/// place where an entry starts (<c>"key": {</c> after a comma or brace) and goes on from there.
/// No recursion deeper than <see cref="MaxDepth"/>: a deeper value is skipped by counting brackets.
/// </summary>
internal static class StoreFileReader
{
    public const int MaxDepth = 16;

    public sealed class Result
    {
        /// <summary>The entries read, in file order (a key seen twice keeps its later value).</summary>
        public readonly Dictionary<string, StoreValue> Entries = new(StringComparer.Ordinal);
        /// <summary>Each entry that was seen but not kept: its key and why (a key seen twice counts its earlier value).</summary>
        public readonly List<(string Key, string Why)> Skipped = new();
        /// <summary>The first syntax fault, or null when the file is well formed.</summary>
        public string? Damage;
        /// <summary>The file holds no JSON object at all (an array, a lone string...).</summary>
        public bool NotAnObject;
        public string? EncodingName;
        /// <summary>
        /// The first thing this game never writes (a comment, a trailing comma, a bare NaN, another
        /// encoding): nothing is lost to it, but the next save would drop it, so the file is kept aside.
        /// </summary>
        public string? Irregular;
    }

    public static Result Read(byte[] raw)
    {
        var result = new Result();
        byte[] bytes = Decode(raw, result);
        if (result.EncodingName is not null)
            result.Irregular = "it is written in " + result.EncodingName;
        new Parser(bytes, result).Run();
        return result;
    }

    /// <summary>UTF-8 as it is (less its byte-order mark); UTF-16 transcoded, lone surrogates kept invalid.</summary>
    private static byte[] Decode(byte[] raw, Result result)
    {
        if (raw.Length >= 3 && raw[0] == 0xEF && raw[1] == 0xBB && raw[2] == 0xBF)
        {
            result.EncodingName = "UTF-8 with a byte-order mark";
            return raw[3..];
        }
        if (Utf32(raw) is { } wide)
        {
            result.EncodingName = wide.BigEndian ? "UTF-32 (big-endian)" : "UTF-32 (little-endian)";
            return Transcode(wide.Chars);
        }
        bool? bigEndian = null;
        int start = 0;
        if (raw.Length >= 2 && raw[0] == 0xFF && raw[1] == 0xFE)
            (bigEndian, start) = (false, 2);
        else if (raw.Length >= 2 && raw[0] == 0xFE && raw[1] == 0xFF)
            (bigEndian, start) = (true, 2);
        else if (raw.Length >= 4 && raw[0] != 0 && raw[1] == 0 && raw[2] != 0 && raw[3] == 0)
            bigEndian = false;
        else if (raw.Length >= 4 && raw[0] == 0 && raw[1] != 0 && raw[2] == 0 && raw[3] != 0)
            bigEndian = true;
        if (bigEndian is not bool be)
            return raw;

        result.EncodingName = be ? "UTF-16 (big-endian)" : "UTF-16 (little-endian)";
        int units = (raw.Length - start) / 2;
        var chars = new char[units];
        for (int i = 0; i < units; i++)
        {
            int a = raw[start + 2 * i], b = raw[start + 2 * i + 1];
            chars[i] = (char)(be ? (a << 8) | b : (b << 8) | a);
        }
        return Transcode(chars);
    }

    /// <summary>
    /// A UTF-32 file, by its mark or, without one, by every first four bytes holding one ASCII
    /// character: its code points as UTF-16 units (one that is no character becomes a lone surrogate,
    /// which the transcoding marks bad). Checked before UTF-16, whose little-endian mark it starts with.
    /// </summary>
    private static (bool BigEndian, char[] Chars)? Utf32(byte[] raw)
    {
        if (raw.Length < 4)
            return null;
        bool be;
        int start;
        if (raw[0] == 0xFF && raw[1] == 0xFE && raw[2] == 0 && raw[3] == 0)
            (be, start) = (false, 4);
        else if (raw[0] == 0 && raw[1] == 0 && raw[2] == 0xFE && raw[3] == 0xFF)
            (be, start) = (true, 4);
        else if (raw[0] != 0 && raw[1] == 0 && raw[2] == 0 && raw[3] == 0)
            (be, start) = (false, 0);
        else if (raw[0] == 0 && raw[1] == 0 && raw[2] == 0 && raw[3] != 0)
            (be, start) = (true, 0);
        else
            return null;
        var chars = new List<char>((raw.Length - start) / 4);
        Span<char> two = stackalloc char[2];
        for (int i = start; i + 4 <= raw.Length; i += 4)
        {
            uint cp = be
                ? (uint)(raw[i] << 24 | raw[i + 1] << 16 | raw[i + 2] << 8 | raw[i + 3])
                : (uint)(raw[i + 3] << 24 | raw[i + 2] << 16 | raw[i + 1] << 8 | raw[i]);
            if (Rune.TryCreate(cp, out var rune))
            {
                int n = rune.EncodeToUtf16(two);
                for (int k = 0; k < n; k++)
                    chars.Add(two[k]);
            }
            else
            {
                chars.Add('\uDC00');
            }
        }
        return (be, chars.ToArray());
    }

    private static byte[] Transcode(char[] chars)
    {
        // Transcoded by hand so a lone surrogate becomes an invalid byte (0xFF) that marks its entry
        // bad, instead of a replacement character that would pass for text.
        var output = new List<byte>(chars.Length + 16);
        Span<byte> buffer = stackalloc byte[4];
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (char.IsHighSurrogate(c) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                int n = new Rune(c, chars[i + 1]).EncodeToUtf8(buffer);
                for (int k = 0; k < n; k++)
                    output.Add(buffer[k]);
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                output.Add(0xFF);
            }
            else
            {
                int n = new Rune(c).EncodeToUtf8(buffer);
                for (int k = 0; k < n; k++)
                    output.Add(buffer[k]);
            }
        }
        return output.ToArray();
    }

    /// <summary>A parsed JSON value, as much of it as an entry needs.</summary>
    private sealed class Node
    {
        public NodeKind Kind;
        /// <summary>The text of a string (null when it is not valid text), or the raw token of a number or word.</summary>
        public string? Text;
        public List<(string? Name, Node Value)>? Members;

        public Node? Member(string name)
        {
            if (Members is null)
                return null;
            foreach (var (n, v) in Members)
            {
                if (n == name)
                    return v;
            }
            return null;
        }

        public string Describe()
        {
            string s = Kind switch
            {
                NodeKind.String => Text is null ? "a text that is not valid" : "\"" + Text + "\"",
                NodeKind.Object => "an object",
                NodeKind.Array => "an array",
                NodeKind.TooDeep => "a value nested too deeply",
                _ => Text ?? "",
            };
            return s.Length <= 40 ? s : s[..40] + "...";
        }
    }

    private enum NodeKind
    {
        Object,
        Array,
        String,
        Number,
        Word,
        TooDeep,
    }

    private sealed class SyntaxFault(string message, int offset) : Exception(message)
    {
        public int Offset { get; } = offset;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private sealed class Parser(byte[] b, Result result)
    {
        private int _pos;

        public void Run()
        {
            SkipSpace();
            if (_pos >= b.Length)
            {
                result.Damage = "it is empty";
                return;
            }
            if (b[_pos] == '{')
            {
                _pos++;
            }
            else
            {
                if (b[_pos] is (byte)'[' or (byte)'"')
                    result.NotAnObject = true;
                Fault($"it does not start with '{{'", _pos);
                if (!Resync(_pos))
                    return;
            }

            while (true)
            {
                SkipSpace();
                if (_pos >= b.Length)
                {
                    Fault("it ends before its closing '}'", _pos);
                    return;
                }
                byte c = b[_pos];
                if (c == ',')
                {
                    _pos++;
                    SkipSpace();
                    if (_pos < b.Length && b[_pos] is (byte)',' or (byte)'}')
                        Irregular("a comma with no entry after it");
                    continue;
                }
                if (c == '}')
                {
                    _pos++;
                    SkipSpace();
                    if (_pos >= b.Length)
                        return;
                    Fault("there is more after its closing '}'", _pos);
                    if (!Resync(_pos))
                        return;
                    continue;
                }
                int entryStart = _pos;
                try
                {
                    if (c != '"')
                        throw new SyntaxFault($"unexpected '{Show(c)}'", _pos);
                    string? key = ReadString(out int keyEnd);
                    SkipSpace();
                    Expect(':');
                    var value = ReadValue(1);
                    Keep(key, b.AsSpan(entryStart + 1, keyEnd - entryStart - 1), value);
                    SkipSpace();
                    if (_pos < b.Length && b[_pos] is not ((byte)',' or (byte)'}'))
                        Fault($"',' or '}}' expected, found '{Show(b[_pos])}'", _pos);
                }
                catch (SyntaxFault f)
                {
                    Fault(f.Message, f.Offset);
                    if (!Resync(entryStart + 1))
                        return;
                }
            }
        }

        private void Keep(string? key, ReadOnlySpan<byte> rawKey, Node value)
        {
            if (key is null)
            {
                result.Skipped.Add((Encoding.UTF8.GetString(rawKey), "the key is not valid text (bad UTF-8, half a surrogate pair or a raw control character)"));
                return;
            }
            if (!TryEntry(value, out var entry, out string? why))
            {
                result.Skipped.Add((key, why!));
                return;
            }
            if (result.Entries.ContainsKey(key))
                result.Skipped.Add((key, "the key appears again further on, and the later value is kept"));
            result.Entries[key] = entry;
            // The next save writes the entry as this game does, without a member it does not know.
            foreach (var (name, _) in value.Members!)
            {
                if (name is not ("type" or "value") && !(name == "bits" && entry.Type == StoreType.Float))
                {
                    Irregular($"a member \"{name}\" in the entry \"{key}\", which this game does not write");
                    break;
                }
            }
        }

        private void Irregular(string what)
        {
            result.Irregular ??= $"{what} at byte {_pos.ToString(CultureInfo.InvariantCulture)}";
        }

        private void Fault(string message, int offset)
        {
            result.Damage ??= $"{message} at byte {offset.ToString(CultureInfo.InvariantCulture)}";
        }

        private static string Show(byte c) => c is >= 0x20 and < 0x7F ? ((char)c).ToString() : "0x" + c.ToString("X2", CultureInfo.InvariantCulture);

        /// <summary>
        /// Moves to the next place where an entry could start: a key string followed by ':' and '{',
        /// with a ',' or a brace before it. False when there is none left.
        /// </summary>
        private bool Resync(int from)
        {
            for (int p = from; p < b.Length; p++)
            {
                if (b[p] != '"' || !PrecededBySeparator(p))
                    continue;
                _pos = p;
                if (AtEntryStart())
                    return true;
            }
            _pos = b.Length;
            return false;
        }

        /// <summary>Not an escaped quote inside a text, nor the end of a word: a key may start here.</summary>
        private bool PrecededBySeparator(int p)
        {
            for (int q = p - 1; q >= 0; q--)
            {
                byte c = b[q];
                if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                    continue;
                return c != '\\' && !char.IsAsciiLetterOrDigit((char)c);
            }
            return true;
        }

        /// <summary>At a key string followed by ':' and '{': the look of an entry's start.</summary>
        private bool AtEntryStart()
        {
            int save = _pos;
            try
            {
                ReadString(out _);
                SkipSpace();
                if (_pos >= b.Length || b[_pos] != ':')
                    return false;
                _pos++;
                SkipSpace();
                return _pos < b.Length && b[_pos] == '{';
            }
            catch (SyntaxFault)
            {
                return false;
            }
            finally
            {
                _pos = save;
            }
        }

        private void Expect(char c)
        {
            if (_pos >= b.Length)
                throw new SyntaxFault($"it ends where '{c}' was expected", _pos);
            if (b[_pos] != c)
                throw new SyntaxFault($"'{c}' expected, found '{Show(b[_pos])}'", _pos);
            _pos++;
        }

        private void SkipSpace()
        {
            while (_pos < b.Length)
            {
                byte c = b[_pos];
                if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                {
                    _pos++;
                }
                else if (c == '/' && _pos + 1 < b.Length && b[_pos + 1] == '/')
                {
                    Irregular("a comment");
                    while (_pos < b.Length && b[_pos] != '\n')
                        _pos++;
                }
                else if (c == '/' && _pos + 1 < b.Length && b[_pos + 1] == '*')
                {
                    Irregular("a comment");
                    int end = b.AsSpan(_pos + 2).IndexOf("*/"u8);
                    _pos = end < 0 ? b.Length : _pos + 2 + end + 2;
                }
                else
                {
                    return;
                }
            }
        }

        private Node ReadValue(int depth)
        {
            SkipSpace();
            if (_pos >= b.Length)
                throw new SyntaxFault("it ends where a value was expected", _pos);
            byte c = b[_pos];
            if ((c == '{' || c == '[') && depth > MaxDepth)
            {
                SkipNested();
                return new Node { Kind = NodeKind.TooDeep };
            }
            switch (c)
            {
                case (byte)'{':
                {
                    _pos++;
                    var node = new Node { Kind = NodeKind.Object, Members = new() };
                    while (true)
                    {
                        SkipSpace();
                        if (_pos >= b.Length)
                            throw new SyntaxFault("it ends inside an object", _pos);
                        if (b[_pos] == '}')
                        {
                            _pos++;
                            return node;
                        }
                        if (b[_pos] == ',')
                        {
                            _pos++;
                            SkipSpace();
                            if (_pos < b.Length && b[_pos] is (byte)',' or (byte)'}')
                                Irregular("a comma with nothing after it");
                            continue;
                        }
                        if (b[_pos] != '"')
                            throw new SyntaxFault($"a name expected, found '{Show(b[_pos])}'", _pos);
                        if (depth == 1 && AtEntryStart())
                        {
                            // An entry holds no object: this is the next entry, and the '}' that ends
                            // this one was lost. The entry ends here and the next is read as usual.
                            Fault("'}' missing before the next entry", _pos);
                            return node;
                        }
                        string? name = ReadString(out _);
                        SkipSpace();
                        Expect(':');
                        node.Members.Add((name, ReadValue(depth + 1)));
                        SkipSpace();
                        if (_pos < b.Length && b[_pos] is not ((byte)',' or (byte)'}'))
                            throw new SyntaxFault($"',' or '}}' expected, found '{Show(b[_pos])}'", _pos);
                    }
                }
                case (byte)'[':
                {
                    _pos++;
                    var node = new Node { Kind = NodeKind.Array, Members = new() };
                    while (true)
                    {
                        SkipSpace();
                        if (_pos >= b.Length)
                            throw new SyntaxFault("it ends inside an array", _pos);
                        if (b[_pos] == ']')
                        {
                            _pos++;
                            return node;
                        }
                        if (b[_pos] == ',')
                        {
                            _pos++;
                            SkipSpace();
                            if (_pos < b.Length && b[_pos] is (byte)',' or (byte)']')
                                Irregular("a comma with nothing after it");
                            continue;
                        }
                        node.Members.Add((null, ReadValue(depth + 1)));
                        SkipSpace();
                        if (_pos < b.Length && b[_pos] is not ((byte)',' or (byte)']'))
                            throw new SyntaxFault($"',' or ']' expected, found '{Show(b[_pos])}'", _pos);
                    }
                }
                case (byte)'"':
                    return new Node { Kind = NodeKind.String, Text = ReadString(out _) };
                default:
                {
                    int start = _pos;
                    while (_pos < b.Length && (char.IsAsciiLetterOrDigit((char)b[_pos]) || b[_pos] is (byte)'-' or (byte)'+' or (byte)'.'))
                        _pos++;
                    if (_pos == start)
                        throw new SyntaxFault($"unexpected '{Show(c)}'", _pos);
                    string token = Encoding.ASCII.GetString(b, start, _pos - start);
                    bool number = token[0] is '-' or '+' or (>= '0' and <= '9');
                    bool word = token is "true" or "false" or "null" or "NaN" or "Infinity" or "-Infinity";
                    if (!word && !(number && double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                        throw new SyntaxFault($"\"{(token.Length > 20 ? token[..20] + "..." : token)}\" is no value", start);
                    if (token is "NaN" or "Infinity" or "-Infinity")
                        Irregular("a bare " + token);
                    return new Node { Kind = word ? NodeKind.Word : NodeKind.Number, Text = token };
                }
            }
        }

        /// <summary>Skips a bracketed value by counting, strings included, with no recursion.</summary>
        private void SkipNested()
        {
            int depth = 0;
            int start = _pos;
            while (_pos < b.Length)
            {
                byte c = b[_pos];
                if (c == '"')
                {
                    ReadString(out _);
                    continue;
                }
                _pos++;
                if (c is (byte)'{' or (byte)'[')
                    depth++;
                else if (c is (byte)'}' or (byte)']' && --depth == 0)
                    return;
            }
            throw new SyntaxFault("it ends inside a deeply nested value", start);
        }

        /// <summary>
        /// A string at the cursor; its text, or null when it holds invalid UTF-8 or a lone surrogate
        /// escape (the string is still read to its end, so parsing goes on).
        /// </summary>
        private string? ReadString(out int end)
        {
            int start = _pos;
            _pos++; // the opening quote
            var text = new StringBuilder();
            bool valid = true;
            int runStart = _pos;
            while (true)
            {
                if (_pos >= b.Length)
                    throw new SyntaxFault("it ends inside a text", start);
                byte c = b[_pos];
                if (c == '"')
                {
                    valid &= Append(text, runStart, _pos);
                    end = _pos;
                    _pos++;
                    return valid && PairedSurrogates(text) ? text.ToString() : null;
                }
                if (c == '\n')
                    throw new SyntaxFault("a text runs past the end of its line", start);
                if (c < 0x20)
                {
                    // The writer escapes control characters: a raw one (a run of zero bytes, say) is damage.
                    valid = false;
                    _pos++;
                    continue;
                }
                if (c != '\\')
                {
                    _pos++;
                    continue;
                }
                valid &= Append(text, runStart, _pos);
                if (_pos + 1 >= b.Length)
                    throw new SyntaxFault("it ends inside a text", start);
                byte e = b[_pos + 1];
                _pos += 2;
                switch (e)
                {
                    case (byte)'"': text.Append('"'); break;
                    case (byte)'\\': text.Append('\\'); break;
                    case (byte)'/': text.Append('/'); break;
                    case (byte)'b': text.Append('\b'); break;
                    case (byte)'f': text.Append('\f'); break;
                    case (byte)'n': text.Append('\n'); break;
                    case (byte)'r': text.Append('\r'); break;
                    case (byte)'t': text.Append('\t'); break;
                    case (byte)'u':
                        if (_pos + 4 > b.Length
                            || !ushort.TryParse(Encoding.ASCII.GetString(b, _pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
                            throw new SyntaxFault("a \\u escape needs four hex digits", _pos - 2);
                        _pos += 4;
                        text.Append((char)unit);
                        break;
                    default:
                        throw new SyntaxFault($"unknown escape '\\{Show(e)}'", _pos - 2);
                }
                runStart = _pos;
            }
        }

        private bool Append(StringBuilder text, int from, int to)
        {
            if (to <= from)
                return true;
            try
            {
                text.Append(StrictUtf8.GetString(b, from, to - from));
            }
            catch (DecoderFallbackException)
            {
                return false;
            }
            return true;
        }

        // Strict UTF-8 never yields half a pair, so only \u escapes can leave one alone.
        private static bool PairedSurrogates(StringBuilder text)
        {
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (char.IsHighSurrogate(c))
                {
                    if (i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1]))
                        return false;
                    i++;
                }
                else if (char.IsLowSurrogate(c))
                {
                    return false;
                }
            }
            return true;
        }
    }

    private static bool TryEntry(Node e, out StoreValue value, out string? why)
    {
        value = default;
        why = null;
        if (e.Kind != NodeKind.Object)
        {
            why = $"expected an object with \"type\" and \"value\", found {e.Describe()}";
            return false;
        }
        if (e.Member("type") is not { Kind: NodeKind.String, Text: { } type })
        {
            why = "no \"type\" text";
            return false;
        }
        if (e.Member("value") is not { } v)
        {
            why = "no \"value\"";
            return false;
        }
        switch (type)
        {
            case "int":
                if (v.Kind == NodeKind.Number && int.TryParse(v.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                {
                    value = StoreValue.Of(i);
                    return true;
                }
                why = $"an int needs a whole number from {int.MinValue} to {int.MaxValue}, found {v.Describe()}";
                return false;
            case "float":
                if (e.Member("bits") is { } bits)
                {
                    if (bits is { Kind: NodeKind.String, Text: { Length: 8 } hex }
                        && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint pattern))
                    {
                        value = StoreValue.Of(BitConverter.UInt32BitsToSingle(pattern));
                        return true;
                    }
                    why = $"a float's \"bits\" must be 8 hex digits, found {bits.Describe()}";
                    return false;
                }
                if (v.Kind == NodeKind.Number && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                {
                    value = StoreValue.Of(f);
                    return true;
                }
                // The names the writer uses for the values JSON numbers cannot hold, quoted or bare.
                if (v.Kind is NodeKind.String or NodeKind.Word)
                {
                    switch (v.Text)
                    {
                        case "NaN":
                            value = StoreValue.Of(float.NaN);
                            return true;
                        case "Infinity":
                            value = StoreValue.Of(float.PositiveInfinity);
                            return true;
                        case "-Infinity":
                            value = StoreValue.Of(float.NegativeInfinity);
                            return true;
                    }
                }
                why = $"a float needs a number (or \"NaN\", \"Infinity\", \"-Infinity\"), found {v.Describe()}";
                return false;
            case "text":
                if (v.Kind == NodeKind.String && v.Text is not null)
                {
                    value = StoreValue.Of(v.Text);
                    return true;
                }
                why = v.Kind == NodeKind.String
                    ? "the text is not valid (bad UTF-8, half a surrogate pair or a raw control character)"
                    : $"a text needs a JSON string, found {v.Describe()}";
                return false;
            default:
                why = $"unknown type \"{type}\"";
                return false;
        }
    }
}
