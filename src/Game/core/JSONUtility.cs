/*
 * Converts between JSON text and plain .NET values by recursion in both directions. For reading,
 * each call gets its own Reader, which moves one position through the text: NextToken looks at
 * what comes next without consuming it, and the Read methods consume it. For writing, Write picks
 * a form by the value's runtime type and appends to one StringBuilder, calling itself through
 * WriteObject and WriteArray for nested values. Both directions count depth against the same
 * limit, so nesting that can be written can also be read back.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// Reads and writes JSON. Objects read as maps from text to value (in file order), arrays as lists,
/// whole numbers as 64-bit integers, numbers with a fraction or an exponent as doubles, null as null.
/// Objects and arrays nest at most <see cref="maxDepth"/> deep: a deeper document reads as nothing, like any
/// other broken text, and writing a deeper value (or one that contains itself) fails.
/// </summary>
public static class JSONUtility
{
    /// <summary>How deep objects and arrays may nest; saves and profiles need a handful of levels.</summary>
    public const int maxDepth = 256;

    /// <summary>
    /// Null text, the word null and text that can't be read as a value all give null, so a caller
    /// can't tell them apart by the result.
    /// </summary>
    public static object? Deserialize(string? json) => json == null ? null : new Reader(json).ReadDocument();

    /// <exception cref="InvalidOperationException">the value nests deeper than <see cref="maxDepth"/></exception>
    public static string Serialize(object? value)
    {
        var text = new StringBuilder();
        Write(text, value, 0);
        return text.ToString();
    }

    sealed class Reader
    {
        /// <summary>
        /// None stands both for the end of the text and for a word that is no token.
        /// </summary>
        enum Token { None, OpenObject, CloseObject, OpenArray, CloseArray, Colon, Comma, String, Number, True, False, Null }

        /// <summary>
        /// The characters that end a bare word or number; they are not part of it.
        /// </summary>
        const string wordBreaks = " \t\n\r{}[],:\"";

        readonly string json;
        int position;
        /// <summary>
        /// Objects and arrays open at the moment, not the total met: "[[],[]]" reaches 2.
        /// </summary>
        int depth;
        // Set when the document nests too deep: every open object and array then gives up at once.
        bool tooDeep;
        // The token last found at a position. A word that is no token is not consumed, so every open object and
        // array around it looks at it again on its way out: remembering it keeps each character read once.
        int peekedAt = -1;
        Token peeked;

        public Reader(string json) => this.json = json;

        bool AtEnd => position >= json.Length;

        /// <summary>
        /// Reads the first value only and doesn't look at what follows it: "1 2" gives 1.
        /// </summary>
        public object? ReadDocument()
        {
            var value = ReadValue();
            return tooDeep ? null : value;
        }

        object? ReadValue() => ReadValue(NextToken);

        /// <summary>
        /// Expects position to stand on the first character of the token, where NextToken leaves
        /// it.
        /// </summary>
        object? ReadValue(Token token) => token switch
        {
            Token.String => ReadString(),
            Token.Number => ReadNumber(),
            Token.OpenObject => ReadObject(),
            Token.OpenArray => ReadArray(),
            Token.True => Skip(true),
            Token.False => Skip(false),
            _ => SkipNull(token),
        };

        object Skip(bool value)
        {
            ReadWord();
            return value;
        }

        /// <summary>
        /// Consumes only a real null. Other tokens stay in place for the enclosing object or array
        /// to judge: in {"a":} the brace is left, so the member becomes null and the object then
        /// closes normally.
        /// </summary>
        object? SkipNull(Token token)
        {
            if (token == Token.Null) ReadWord();
            return null;
        }

        /// <summary>Counts one more open object or array; false (and the whole read fails) past the limit.</summary>
        bool Enter()
        {
            // The 256th level is still accepted, the 257th is not. A refused level isn't counted
            // back down, because tooDeep ends the whole read anyway.
            if (++depth <= maxDepth) return true;
            tooDeep = true;
            return false;
        }

        Dictionary<string, object?>? ReadObject()
        {
            if (!Enter()) return null;
            try { return ReadMembers(); }
            finally { depth--; }
        }

        Dictionary<string, object?>? ReadMembers()
        {
            var map = new Dictionary<string, object?>();
            position++; // {
            while (!tooDeep)
            {
                switch (NextToken)
                {
                    case Token.None:
                        return null;
                    // Commas are skipped wherever a member may start, so their number isn't
                    // checked.
                    case Token.Comma:
                        position++;
                        continue;
                    case Token.CloseObject:
                        position++;
                        return map;
                    case Token.String:
                        string name = ReadString();
                        if (NextToken != Token.Colon) return null;
                        position++;
                        // A repeated name overwrites the earlier value, so the last one wins.
                        map[name] = ReadValue();
                        break;
                    default:
                        return null;
                }
            }
            return null;
        }

        List<object?>? ReadArray()
        {
            if (!Enter()) return null;
            try { return ReadItems(); }
            finally { depth--; }
        }

        List<object?>? ReadItems()
        {
            var list = new List<object?>();
            position++; // [
            while (!tooDeep)
            {
                Token token = NextToken;
                switch (token)
                {
                    // These must end the array here: ReadValue would return null for them without
                    // moving position, and the loop would never finish.
                    case Token.None or Token.Colon or Token.CloseObject:
                        return null;
                    case Token.Comma:
                        position++;
                        continue;
                    case Token.CloseArray:
                        position++;
                        return list;
                    default:
                        // Hands over the token already found, so that it isn't looked up twice.
                        list.Add(ReadValue(token));
                        break;
                }
            }
            return null;
        }

        string ReadString()
        {
            var text = new StringBuilder();
            position++; // opening quote
            // Stops at the closing quote or at the end of the text; an unclosed string gives what
            // was read so far.
            while (!AtEnd)
            {
                char c = json[position++];
                if (c == '"') break;
                if (c != '\\')
                {
                    text.Append(c);
                    continue;
                }
                if (AtEnd) break;
                c = json[position++];
                switch (c)
                {
                    case 'b': text.Append('\b'); break;
                    case 'f': text.Append('\f'); break;
                    case 'n': text.Append('\n'); break;
                    case 'r': text.Append('\r'); break;
                    case 't': text.Append('\t'); break;
                    case 'u' when position + 4 <= json.Length
                                  && int.TryParse(json.AsSpan(position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code):
                        text.Append((char)code);
                        position += 4;
                        break;
                    // Covers the escaped quote, backslash and slash, which stand for themselves.
                    default: text.Append(c); break;
                }
            }
            return text.ToString();
        }

        object ReadNumber()
        {
            string word = ReadWord();
            // The spelling decides the type, not the value: "10" gives a long, "10.0" and "1e1"
            // give doubles. A whole number outside the 64-bit range, or a word that doesn't parse,
            // gives 0.
            bool whole = word.IndexOfAny(new[] { '.', 'e', 'E' }) < 0;
            if (whole)
                return long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long integer) ? integer : 0L;
            return double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out double real) ? real : 0.0;
        }

        string ReadWord()
        {
            // Consumes up to the next break character or the end; the result is empty when
            // position already stands on a break.
            int begin = position;
            while (!AtEnd && wordBreaks.IndexOf(json[position]) < 0)
                position++;
            return json.Substring(begin, position - begin);
        }

        void SkipWhitespace()
        {
            while (!AtEnd && json[position] is ' ' or '\t' or '\n' or '\r')
                position++;
        }

        /// <summary>
        /// Skips whitespace but not the token itself, so reading it repeatedly gives the same
        /// answer until a Read method moves on.
        /// </summary>
        Token NextToken
        {
            get
            {
                SkipWhitespace();
                if (AtEnd) return Token.None;
                switch (json[position])
                {
                    case '{': return Token.OpenObject;
                    case '}': return Token.CloseObject;
                    case '[': return Token.OpenArray;
                    case ']': return Token.CloseArray;
                    case ',': return Token.Comma;
                    case '"': return Token.String;
                    case ':': return Token.Colon;
                    // The first character alone makes it a number; ReadNumber checks the rest.
                    case '-' or (>= '0' and <= '9'): return Token.Number;
                }
                if (peekedAt == position) return peeked;
                int begin = position;
                string word = ReadWord();
                // Steps back because this is only a look; Skip or SkipNull consumes the word
                // later. Words match by exact case, so "True" is no token.
                position = begin;
                peekedAt = begin;
                return peeked = word switch
                {
                    "true" => Token.True,
                    "false" => Token.False,
                    "null" => Token.Null,
                    _ => Token.None,
                };
            }
        }
    }

    /// <summary>
    /// The depth is that of the enclosing object or array, 0 at the top. It is passed by value, so
    /// siblings start from the same level and nothing has to be counted back.
    /// </summary>
    static void Write(StringBuilder text, object? value, int depth)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                WriteString(text, s);
                break;
            case char c:
                WriteString(text, c.ToString());
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case IDictionary map:
                // Deeper throws before the bracket is written, which is also what stops a map or
                // list that contains itself.
                WriteObject(text, map, Deeper(depth));
                break;
            case IList list:
                WriteArray(text, list, Deeper(depth));
                break;
            // JSON has no words for NaN and the infinities; writing them would spoil the whole document.
            // Negative zero keeps its fraction: "-0" would read back as the integer 0 and lose its sign.
            case float f:
                // "R" gives text that parses back to the same number. A whole value has no
                // fraction in it: 2f is written as 2 and reads back as a long, so code that loads
                // it must accept both types.
                text.Append(!float.IsFinite(f) ? "null" : f == 0f && float.IsNegative(f) ? "-0.0" : f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d:
                text.Append(!double.IsFinite(d) ? "null" : d == 0.0 && double.IsNegative(d) ? "-0.0" : d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong or decimal:
                // The invariant culture keeps the decimal point a point whatever the system's
                // language; a comma would split the number in two.
                text.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                // Any other type becomes a string, such as an enum its name. This includes
                // collections that are neither IDictionary nor IList: their items are not written.
                WriteString(text, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }

    static int Deeper(int depth) => depth < maxDepth
        ? depth + 1
        : throw new InvalidOperationException("The value nests objects and arrays deeper than " + maxDepth + " levels (or contains itself); it can't be written as JSON.");

    static void WriteObject(StringBuilder text, IDictionary map, int depth)
    {
        text.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in map)
        {
            if (!first) text.Append(',');
            first = false;
            // JSON names are strings, so other keys are converted: the key 1 is written as "1" and
            // reads back as text.
            WriteString(text, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
            text.Append(':');
            Write(text, entry.Value, depth);
        }
        text.Append('}');
    }

    static void WriteArray(StringBuilder text, IList list, int depth)
    {
        text.Append('[');
        bool first = true;
        // Items keep their order, and a null item is written as null, so positions survive a round
        // trip.
        foreach (object? item in list)
        {
            if (!first) text.Append(',');
            first = false;
            Write(text, item, depth);
        }
        text.Append(']');
    }

    static void WriteString(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (c >= 32 && c <= 126)
                        text.Append(c);
                    else
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        text.Append('"');
    }
}
