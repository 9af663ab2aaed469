using System.Globalization;
using System.Text;

namespace Zorvat.Core;

/// <summary>The kinds of token <see cref="JsonTokenizer"/> stops at, named as System.Text.Json names them.</summary>
internal enum JsonToken : byte { None, StartObject, EndObject, StartArray, EndArray, PropertyName, String, Number, True, False, Null }

/// <summary>
/// A forward-only JSON tokenizer over UTF-8 text for the config tables: the grammar of JSON with comments
/// and trailing commas allowed, at most 64 levels deep. It stands in for System.Text.Json's reader because
/// that reader's first use in a process (its assembly, and string scanning the runtime has to compile) cost
/// more than all the tables' parsing. Malformed text throws <see cref="FormatException"/> with its byte.
/// </summary>
internal ref struct JsonTokenizer
{
    private const int MaxDepth = 64;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private enum Expect : byte { Value, ValueOrEnd, NameOrEnd, CommaOrEnd, Done }

    private readonly ReadOnlySpan<byte> _text;
    private int _pos;
    private int _depth;
    private ulong _objects; // bit n: level n + 1 is an object
    private Expect _expect;
    private int _valueStart;
    private int _valueLength;

    public JsonTokenizer(ReadOnlySpan<byte> utf8) => _text = utf8;

    public JsonToken TokenType { get; private set; }

    /// <summary>Where the token starts: its opening quote for texts and names.</summary>
    public int TokenStartIndex { get; private set; }

    /// <summary>A text's or name's bytes between the quotes, escapes as written; a number's bytes.</summary>
    public readonly ReadOnlySpan<byte> ValueSpan => _text.Slice(_valueStart, _valueLength);

    public bool ValueIsEscaped { get; private set; }

    private readonly bool InObject => (_objects & (1UL << (_depth - 1))) != 0;

    /// <summary>Moves to the next token; false at the end of the text after the one value it holds.</summary>
    public bool Read()
    {
        while (true)
        {
            SkipSpace();
            if (_pos == _text.Length)
            {
                if (_expect == Expect.Done) return false;
                throw Error(TokenType == JsonToken.None ? "The text holds no value" : "The text ends inside a value");
            }
            var c = _text[_pos];
            switch (_expect)
            {
                case Expect.Done:
                    throw Error($"'{(char)c}' follows the end of the value");
                case Expect.CommaOrEnd:
                    if (c == ',')
                    {
                        _pos++;
                        _expect = InObject ? Expect.NameOrEnd : Expect.ValueOrEnd;
                        continue;
                    }
                    if (c == (InObject ? (byte)'}' : (byte)']')) return End();
                    throw Error($"'{(char)c}' where a comma or the end of the {(InObject ? "object" : "list")} belongs");
                case Expect.NameOrEnd:
                    if (c == '}') return End();
                    if (c != '"') throw Error($"'{(char)c}' where a member name belongs");
                    Text(JsonToken.PropertyName);
                    while (_pos < _text.Length && _text[_pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') _pos++;
                    // As before, no comment may stand between a name and its colon.
                    if (_pos == _text.Length || _text[_pos] != ':') throw Error("A member name is not followed by ':'");
                    _pos++;
                    _expect = Expect.Value;
                    return true;
                case Expect.ValueOrEnd:
                    if (c == ']') return End();
                    return Value(c);
                default:
                    return Value(c);
            }
        }
    }

    /// <summary>Steps over the value the tokenizer stands on: to the end of an object or list, nothing for others.</summary>
    public void Skip()
    {
        if (TokenType is not (JsonToken.StartObject or JsonToken.StartArray)) return;
        var depth = _depth;
        while (_depth >= depth && Read()) { }
    }

    public readonly bool GetBoolean() => TokenType == JsonToken.True;

    /// <summary>The number as an int: false when it has a fraction or an exponent, or does not fit.</summary>
    public readonly bool TryGetInt32(out int value)
    {
        value = 0;
        var s = ValueSpan;
        var negative = s[0] == '-';
        long n = 0;
        for (var i = negative ? 1 : 0; i < s.Length; i++)
        {
            if (!IsDigit(s[i])) return false;
            n = n * 10 + (s[i] - '0');
            if (n > 1L + int.MaxValue) return false;
        }
        n = negative ? -n : n;
        if (n > int.MaxValue) return false;
        value = (int)n;
        return true;
    }

    public readonly bool TryGetSingle(out float value)
    {
        // Too large a number reads as infinity, as it did.
        if (float.TryParse(ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return true;
        value = 0;
        return false;
    }

    /// <summary>The text or name, escapes resolved.</summary>
    public readonly string GetString()
    {
        if (!ValueIsEscaped) return Utf8.GetString(ValueSpan);
        var chars = ValueSpan.Length <= 256 ? stackalloc char[ValueSpan.Length] : new char[ValueSpan.Length];
        return new string(chars[..Unescape(chars)]);
    }

    /// <summary>
    /// The text or name into <paramref name="buffer"/> when it fits (it does when its bytes do); an unescaped one
    /// longer than the buffer comes back empty, as no member that long is looked for.
    /// </summary>
    public readonly ReadOnlySpan<char> Name(Span<char> buffer)
    {
        if (ValueSpan.Length > buffer.Length) return ValueIsEscaped ? GetString() : ReadOnlySpan<char>.Empty;
        return ValueIsEscaped ? buffer[..Unescape(buffer)] : buffer[..Utf8.GetChars(ValueSpan, buffer)];
    }

    // Escapes never lengthen a text, so the raw length is room enough.
    private readonly int Unescape(Span<char> into)
    {
        var raw = ValueSpan;
        var n = 0;
        while (raw.Length > 0)
        {
            var slash = raw.IndexOf((byte)'\\');
            var plain = slash < 0 ? raw : raw[..slash];
            n += Utf8.GetChars(plain, into[n..]);
            if (slash < 0) break;
            var e = raw[slash + 1];
            raw = raw[(slash + 2)..];
            switch (e)
            {
                case (byte)'"': into[n++] = '"'; break;
                case (byte)'\\': into[n++] = '\\'; break;
                case (byte)'/': into[n++] = '/'; break;
                case (byte)'b': into[n++] = '\b'; break;
                case (byte)'f': into[n++] = '\f'; break;
                case (byte)'n': into[n++] = '\n'; break;
                case (byte)'r': into[n++] = '\r'; break;
                case (byte)'t': into[n++] = '\t'; break;
                default:
                    var u = (char)Hex(raw[..4]);
                    raw = raw[4..];
                    if (char.IsHighSurrogate(u))
                    {
                        if (raw.Length < 6 || raw[0] != '\\' || raw[1] != 'u' || !char.IsLowSurrogate((char)Hex(raw.Slice(2, 4))))
                            throw new InvalidOperationException($"A text holds a lone surrogate 0x{(int)u:X4}.");
                        into[n++] = u;
                        u = (char)Hex(raw.Slice(2, 4));
                        raw = raw[6..];
                    }
                    else if (char.IsLowSurrogate(u))
                        throw new InvalidOperationException($"A text holds a lone surrogate 0x{(int)u:X4}.");
                    into[n++] = u;
                    break;
            }
        }
        return n;
    }

    private static int Hex(ReadOnlySpan<byte> four) => int.Parse(four, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    private bool Value(byte c)
    {
        TokenStartIndex = _pos;
        switch (c)
        {
            case (byte)'{':
                Push(true);
                TokenType = JsonToken.StartObject;
                _expect = Expect.NameOrEnd;
                return true;
            case (byte)'[':
                Push(false);
                TokenType = JsonToken.StartArray;
                _expect = Expect.ValueOrEnd;
                return true;
            case (byte)'"':
                Text(JsonToken.String);
                break;
            case (byte)'t': Literal("true"u8, JsonToken.True); break;
            case (byte)'f': Literal("false"u8, JsonToken.False); break;
            case (byte)'n': Literal("null"u8, JsonToken.Null); break;
            default:
                if (c != '-' && !IsDigit(c)) throw Error($"'{(char)c}' where a value belongs");
                Number();
                break;
        }
        _expect = _depth == 0 ? Expect.Done : Expect.CommaOrEnd;
        return true;
    }

    private void Push(bool isObject)
    {
        if (_depth == MaxDepth) throw Error($"The text nests deeper than {MaxDepth} levels");
        if (isObject) _objects |= 1UL << _depth;
        else _objects &= ~(1UL << _depth);
        _depth++;
        _pos++;
    }

    private bool End()
    {
        TokenStartIndex = _pos;
        TokenType = InObject ? JsonToken.EndObject : JsonToken.EndArray;
        _depth--;
        _pos++;
        _expect = _depth == 0 ? Expect.Done : Expect.CommaOrEnd;
        return true;
    }

    private void Text(JsonToken token)
    {
        TokenStartIndex = _pos;
        var start = ++_pos;
        var escaped = false;
        while (true)
        {
            if (_pos == _text.Length) throw Error("A text is not closed");
            var b = _text[_pos];
            if (b == '"') break;
            if (b < 0x20) throw Error("A text holds a control character");
            if (b == '\\')
            {
                escaped = true;
                if (++_pos == _text.Length) throw Error("A text is not closed");
                var e = _text[_pos];
                if (e == 'u')
                {
                    for (var i = 1; i <= 4; i++)
                        if (_pos + i >= _text.Length || !char.IsAsciiHexDigit((char)_text[_pos + i])) throw Error("A \\u escape lacks its four hex digits");
                    _pos += 4;
                }
                else if (e is not ((byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t'))
                    throw Error($"'\\{(char)e}' is not an escape");
            }
            _pos++;
        }
        _valueStart = start;
        _valueLength = _pos - start;
        ValueIsEscaped = escaped;
        TokenType = token;
        _pos++;
    }

    private void Number()
    {
        var start = _pos;
        if (_text[_pos] == '-') _pos++;
        if (_pos < _text.Length && _text[_pos] == '0') _pos++;
        else if (!Digits()) throw Error("A number lacks its digits");
        if (_pos < _text.Length && _text[_pos] == '.')
        {
            _pos++;
            if (!Digits()) throw Error("A number lacks digits after its point");
        }
        if (_pos < _text.Length && (_text[_pos] | 0x20) == 'e')
        {
            _pos++;
            if (_pos < _text.Length && _text[_pos] is (byte)'+' or (byte)'-') _pos++;
            if (!Digits()) throw Error("A number lacks the digits of its exponent");
        }
        EndOfValue();
        _valueStart = start;
        _valueLength = _pos - start;
        ValueIsEscaped = false;
        TokenType = JsonToken.Number;
    }

    private bool Digits()
    {
        var start = _pos;
        while (_pos < _text.Length && IsDigit(_text[_pos])) _pos++;
        return _pos > start;
    }

    private void Literal(ReadOnlySpan<byte> word, JsonToken token)
    {
        if (!_text[_pos..].StartsWith(word)) throw Error("An unknown word where a value belongs");
        _pos += word.Length;
        TokenType = token; // what runs into it fails the next read
    }

    // A number or word must end where the next token, a space or a comment can start.
    private readonly void EndOfValue()
    {
        if (_pos < _text.Length && _text[_pos] is not ((byte)',' or (byte)']' or (byte)'}' or (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r' or (byte)'/'))
            throw Error($"'{(char)_text[_pos]}' runs into a value");
    }

    private void SkipSpace()
    {
        while (_pos < _text.Length)
        {
            var b = _text[_pos];
            if (b is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') _pos++;
            else if (b == '/') SkipComment();
            else return;
        }
    }

    private void SkipComment()
    {
        if (_pos + 1 >= _text.Length) throw Error("A lone '/'");
        var kind = _text[_pos + 1];
        if (kind == '/')
        {
            var end = _text[_pos..].IndexOfAny((byte)'\n', (byte)'\r');
            _pos = end < 0 ? _text.Length : _pos + end;
        }
        else if (kind == '*')
        {
            var end = _text[(_pos + 2)..].IndexOf("*/"u8);
            if (end < 0) throw Error("A comment is not closed");
            _pos += 2 + end + 2;
        }
        else throw Error("A lone '/'");
    }

    private static bool IsDigit(byte b) => (uint)(b - '0') <= 9;

    private readonly FormatException Error(string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"{what} (byte {_pos})."));
}
