/*
 * Converts between text and Json objects by recursive descent. The Reader moves one shared
 * position forward: ReadObject and ReadList peek at the next character, choose the method for that
 * kind of value, and carry on from where it left the position. The Writer walks the object tree
 * into one StringBuilder, choosing the output by run-time type. Neither side translates escapes,
 * so a quoted text that is read and written again comes out unchanged.
 */
using System.Globalization;
using System.Text;

namespace Client.JsonObject;

/// <summary>The reduced JSON reader and writer of <see cref="Json"/>.</summary>
public static class JsonConvert
{
    /// <summary>
    /// Reads one object: quoted texts are taken as written (escapes not decoded), other values are 32-bit integers;
    /// a malformed member ends the object quietly, text that ends too early is an error.
    /// </summary>
    public sealed class Reader(string text)
    {
        readonly string text = text ?? "";
        int position;

        /// <summary>
        /// The very first character has to be '{'; anything else, a leading blank included, gives
        /// an empty object. Text after the closing brace is not looked at. The position is not
        /// reset, so a Reader serves for one Read.
        /// </summary>
        public Json Read()
        {
            var root = new Json();
            if (position < text.Length && text[position] == '{') ReadObject(root);
            return root;
        }

        /// <summary>
        /// Turns running out of text into a FormatException, so the parsing loops need no length
        /// checks of their own.
        /// </summary>
        char Peek()
        {
            if (position >= text.Length) throw new FormatException("the JSON text ends before its object is complete");
            return text[position];
        }

        /// <summary>
        /// Space, carriage return and line feed count as blanks; a tab does not.
        /// </summary>
        void SkipBlanks()
        {
            while (position < text.Length && text[position] is ' ' or '\r' or '\n') position++;
        }

        void ReadObject(Json into)
        {
            position++; // '{'
            while (true)
            {
                SkipBlanks();
                char c = Peek();
                if (c == '}') { position++; return; }
                // Members read so far are kept, and the position stays on the offending character
                // for the caller to judge.
                if (c != '"') return;
                string key = ReadQuoted();
                if (Peek() == ' ') return; // a blank right after the key ends the object
                SkipBlanks();
                if (Peek() != ':') return;
                position++;
                SkipBlanks();
                switch (Peek())
                {
                    case '"': into.Add(key, ReadQuoted()); break;
                    case '[': into.Add(key, ReadList(into)); break;
                    case '{': into.Add(key, ReadChild(into)); break;
                    default:
                        // With {"a":1.5,"b":2} the text "1.5" is no integer, so the object ends
                        // here with neither a nor b. Were it a nested object, its parent would
                        // find the same '1' where it expects a comma or brace, and end as well.
                        if (ReadInteger(',', '}') is not int n) return;
                        into.Add(key, n);
                        break;
                }
                SkipBlanks();
                c = Peek();
                // The loop starts again at the check for '}', so a comma right before the closing
                // brace is accepted.
                if (c == ',') { position++; continue; }
                if (c == '}') position++;
                return;
            }
        }

        /// <summary>
        /// Depth and parent are set before the members are read, because deeper children count from
        /// them: the root has 0, its child 1, a grandchild 2.
        /// </summary>
        Json ReadChild(Json parent)
        {
            var child = new Json { Deep = parent.Deep + 1, Parent = parent };
            ReadObject(child);
            return child;
        }

        /// <summary>
        /// Objects in the list, or in lists nested within it, get the owner as parent, so lists add
        /// no depth: in {"a":[[{}]]} the inner object has Deep 1.
        /// </summary>
        List<object?> ReadList(Json owner)
        {
            position++; // '['
            var list = new List<object?>();
            while (true)
            {
                SkipBlanks();
                switch (Peek())
                {
                    case ']': position++; return list;
                    case '"': list.Add(ReadQuoted()); break;
                    case '[': list.Add(ReadList(owner)); break;
                    case '{': list.Add(ReadChild(owner)); break;
                    default:
                        if (ReadInteger(',', ']') is not int n)
                        {
                            // a non-integer ends the list with what was read
                            int end = text.IndexOf(']', position);
                            // In [1,2.5,3] the list keeps only 1 and reading resumes after the
                            // ']'. With no ']' left the position goes to the end, where the
                            // caller's next Peek throws.
                            position = end < 0 ? text.Length : end + 1;
                            return list;
                        }
                        list.Add(n);
                        break;
                }
                SkipBlanks();
                char c = Peek();
                if (c == ',') { position++; continue; }
                if (c == ']') position++;
                return list;
            }
        }

        /// <summary>Everything up to the next delimiter as a decimal 32-bit integer; null (nothing consumed) when it is not one.</summary>
        int? ReadInteger(char comma, char close)
        {
            int end = position;
            while (end < text.Length && text[end] != comma && text[end] != close) end++;
            if (end >= text.Length) throw new FormatException("the JSON text ends before its object is complete");
            // The number style allows a sign and surrounding blanks, so "12 " gives 12, while
            // "true", an empty stretch or 2147483648 gives null.
            if (!int.TryParse(text.AsSpan(position, end - position), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return null;
            // Stops on the delimiter, not after it, because the caller decides by that character
            // whether to go on or close.
            position = end;
            return n;
        }

        /// <summary>From after the opening quote to the first quote not directly preceded by '\'.</summary>
        string ReadQuoted()
        {
            int start = position + 1;
            for (int i = start; i < text.Length; i++)
            {
                if (text[i] != '"' || (i > start && text[i - 1] == '\\')) continue;
                // For "ab" with its opening quote at 0, start is 1 and the closing quote is found
                // at 3: the result is the range 1 to 3, and the position becomes 4.
                position = i + 1;
                return text[start..i];
            }
            throw new FormatException("unterminated quoted text in the JSON text");
        }
    }

    /// <summary>Writes an object without blanks; texts between quotes exactly as stored.</summary>
    public sealed class Writer(Json json)
    {
        public string Write()
        {
            var sb = new StringBuilder();
            Object(sb, json);
            return sb.ToString();
        }

        /// <summary>
        /// Lets Jszn.ToString write an array member without an object around it.
        /// </summary>
        public static string List(List<object?> list)
        {
            var sb = new StringBuilder();
            Array(sb, list);
            return sb.ToString();
        }

        static void Object(StringBuilder sb, Json j)
        {
            sb.Append('{');
            for (int i = 0; i < j.Length; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append('"').Append(j[i].Key).Append("\":");
                Value(sb, j[i].Value);
            }
            sb.Append('}');
        }

        static void Array(StringBuilder sb, List<object?> list)
        {
            sb.Append('[');
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0) sb.Append(',');
                Value(sb, list[i]); // elements of another kind are left out, their separator stays
            }
            sb.Append(']');
        }

        static void Value(StringBuilder sb, object? v)
        {
            switch (v)
            {
                // Nothing is escaped here, so a text has to be stored in its escaped form already,
                // which is how the Reader keeps it.
                case string s: sb.Append('"').Append(s).Append('"'); break;
                case int n: sb.Append(n.ToString(CultureInfo.InvariantCulture)); break;
                case List<object?> l: Array(sb, l); break;
                case Json j: Object(sb, j); break;
            }
        }
    }
}
