using System.Globalization;
using System.Text;
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.CJson;

/// <summary>JSON text → Lua value on the stack: objects and arrays as tables, null as the sentinel, integers as Lua integers.</summary>
internal sealed class JsonDecoder
{
    const int MaxDepth = 1000;

    readonly IntPtr L;
    readonly byte[] s;
    int pos;

    public JsonDecoder(IntPtr L, byte[] text) { this.L = L; s = text; }

    public void Decode()
    {
        Value(0);
        Skip();
        if (pos < s.Length) throw Error("Expected the end but found invalid token");
    }

    ScriptError Error(string what) => new($"{what} at character {pos + 1}");

    void Skip()
    {
        while (pos < s.Length && (s[pos] == ' ' || s[pos] == '\t' || s[pos] == '\n' || s[pos] == '\r')) pos++;
    }

    void Value(int depth)
    {
        Skip();
        if (pos >= s.Length) throw Error("Expected value but found T_END");
        byte c = s[pos];
        switch (c)
        {
            case (byte)'{': Object(depth + 1); return;
            case (byte)'[': Array(depth + 1); return;
            case (byte)'"': PushBytes(L, String()); return;
            case (byte)'t': Word("true"); lua_pushboolean(L, 1); return;
            case (byte)'f': Word("false"); lua_pushboolean(L, 0); return;
            case (byte)'n': Word("null"); lua_pushlightuserdata(L, IntPtr.Zero); return;
        }
        if (c == '-' || (c >= '0' && c <= '9')) { Number(); return; }
        throw Error("Expected value but found invalid token");
    }

    void Word(string w)
    {
        if (pos + w.Length > s.Length || Encoding.ASCII.GetString(s, pos, w.Length) != w) throw Error("Expected value but found invalid token");
        pos += w.Length;
    }

    void Enter(int depth)
    {
        if (depth > MaxDepth || lua_checkstack(L, 4) == 0) throw Error($"Found too many nested data structures ({depth})");
        pos++;
        NewTable(L);
    }

    void Object(int depth)
    {
        Enter(depth);
        Skip();
        if (pos < s.Length && s[pos] == '}') { pos++; return; }
        while (true)
        {
            Skip();
            if (pos >= s.Length || s[pos] != '"') throw Error("Expected object key string but found invalid token");
            PushBytes(L, String());
            Skip();
            if (pos >= s.Length || s[pos] != ':') throw Error("Expected colon but found invalid token");
            pos++;
            Value(depth);
            lua_rawset(L, -3);
            Skip();
            if (pos < s.Length && s[pos] == ',') { pos++; continue; }
            if (pos < s.Length && s[pos] == '}') { pos++; return; }
            throw Error("Expected comma or object end but found invalid token");
        }
    }

    void Array(int depth)
    {
        Enter(depth);
        Skip();
        if (pos < s.Length && s[pos] == ']') { pos++; return; }
        for (int i = 1; ; i++)
        {
            Value(depth);
            lua_rawseti(L, -2, i);
            Skip();
            if (pos < s.Length && s[pos] == ',') { pos++; continue; }
            if (pos < s.Length && s[pos] == ']') { pos++; return; }
            throw Error("Expected comma or array end but found invalid token");
        }
    }

    void Number()
    {
        int start = pos;
        if (s[pos] == '-') pos++;
        bool integral = true;
        while (pos < s.Length)
        {
            byte c = s[pos];
            if (c >= '0' && c <= '9') { pos++; continue; }
            if (c == '.' || c == 'e' || c == 'E' || ((c == '+' || c == '-') && (s[pos - 1] == 'e' || s[pos - 1] == 'E'))) { integral = false; pos++; continue; }
            break;
        }
        string text = Encoding.ASCII.GetString(s, start, pos - start);
        if (integral && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)) { lua_pushinteger(L, n); return; }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
        {
            pos = start;
            throw Error("Expected value but found invalid number");
        }
        lua_pushnumber(L, d);
    }

    byte[] String()
    {
        pos++; // opening quote
        var buf = new List<byte>();
        while (true)
        {
            if (pos >= s.Length) throw Error("Expected value but found unexpected end of string");
            byte c = s[pos++];
            if (c == '"') return buf.ToArray();
            if (c != '\\') { buf.Add(c); continue; }
            if (pos >= s.Length) throw Error("Expected value but found unexpected end of string");
            byte e = s[pos++];
            switch (e)
            {
                case (byte)'"': case (byte)'\\': case (byte)'/': buf.Add(e); break;
                case (byte)'b': buf.Add(8); break;
                case (byte)'f': buf.Add(12); break;
                case (byte)'n': buf.Add(10); break;
                case (byte)'r': buf.Add(13); break;
                case (byte)'t': buf.Add(9); break;
                case (byte)'u':
                {
                    int cp = Hex4();
                    if (cp >= 0xD800 && cp <= 0xDBFF)
                    {
                        if (pos + 1 >= s.Length || s[pos] != '\\' || s[pos + 1] != 'u') throw Error("Expected value but found invalid unicode escape code");
                        pos += 2;
                        int lo = Hex4();
                        if (lo < 0xDC00 || lo > 0xDFFF) throw Error("Expected value but found invalid unicode escape code");
                        cp = 0x10000 + ((cp - 0xD800) << 10) + (lo - 0xDC00);
                    }
                    else if (cp >= 0xDC00 && cp <= 0xDFFF) throw Error("Expected value but found invalid unicode escape code");
                    buf.AddRange(Encoding.UTF8.GetBytes(char.ConvertFromUtf32(cp)));
                    break;
                }
                default: throw Error("Expected value but found invalid escape code");
            }
        }
    }

    int Hex4()
    {
        if (pos + 4 > s.Length || !int.TryParse(Encoding.ASCII.GetString(s, pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int v))
            throw Error("Expected value but found invalid unicode escape code");
        pos += 4;
        return v;
    }
}
