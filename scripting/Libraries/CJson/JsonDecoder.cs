/*
 * Decodes JSON text by recursive descent, pushing the result onto the Lua stack as it goes. Next
 * reads one token into the shared token fields; Value, Object and Array act on that current token
 * and call Next to move on. Value expects its first token to be read already and leaves its last
 * one current, so the caller advances. Lexical errors become an Error token, which is raised only
 * when the parser meets it through Fail. A decoder serves a single Decode call, so a throw needs
 * no reset of position or depth.
 */
using static Scripting.Core.LuaApi;

namespace Scripting.Libraries.CJson;

/// <summary>
/// JSON text → Lua value as lua-cjson reads it: a token stream with cjson's token names in its errors,
/// numbers through <c>strtod</c> as floats, object keys kept as strings, null as the NULL lightuserdata.
/// The input ends at its first NUL byte.
/// </summary>
internal sealed unsafe class JsonDecoder
{
    /// <summary>
    /// The order must match TokenNames, which Fail indexes by token; Error has no name there
    /// because its message comes from tokenError.
    /// </summary>
    enum T { ObjBegin, ObjEnd, ArrBegin, ArrEnd, String, Number, Boolean, Null, Colon, Comma, End, Error }

    static readonly string[] TokenNames =
        { "T_OBJ_BEGIN", "T_OBJ_END", "T_ARR_BEGIN", "T_ARR_END", "T_STRING", "T_NUMBER", "T_BOOLEAN", "T_NULL", "T_COLON", "T_COMMA", "T_END" };

    readonly IntPtr L;
    readonly CJsonConfig cfg;
    readonly byte* s;
    readonly int n;
    int pos;
    int depth;
    /// <summary>
    /// Holds the bytes of a string that contains escapes. The next such string overwrites it, so a
    /// string token must be pushed before Next is called again.
    /// </summary>
    readonly ByteBuffer scratch = new(64);

    // the current token
    T token;
    int tokenAt;
    string? tokenError;
    double number;
    bool boolean;
    int strStart, strLen; // an unescaped string is pushed straight from the input
    bool strInScratch;

    JsonDecoder(IntPtr L, CJsonConfig cfg, byte* s, int n) { this.L = L; this.cfg = cfg; this.s = s; this.n = n; }

    /// <summary>Decodes the string at <paramref name="idx"/> and pushes the value.</summary>
    public static void Decode(IntPtr L, CJsonConfig cfg, int idx)
    {
        nuint len;
        // The decoder reads straight from Lua's memory, so the string has to stay on the stack at
        // idx until decoding ends.
        byte* p = lua_tolstring(L, idx, &len);
        int length = (int)len;
        // ASCII text in UTF-16 or UTF-32 has a zero among its first two bytes. This must be tested
        // on the full length, before the input is cut at its first NUL.
        if (length >= 2 && (p[0] == 0 || p[1] == 0)) throw new LibraryError("JSON parser does not support UTF-16 or UTF-32");
        int end = new ReadOnlySpan<byte>(p, length).IndexOf((byte)0);
        var d = new JsonDecoder(L, cfg, p, end < 0 ? length : end);
        d.Next();
        d.Value();
        // Whatever follows the value must be the end of input, so "1 2" is refused at its second
        // number.
        d.Next();
        if (d.token != T.End) d.Fail("the end");
    }

    /// <summary>
    /// Positions are reported from 1: in "[1 2]" the 2 sits at offset 3, giving "Expected comma or
    /// array end but found T_NUMBER at character 4".
    /// </summary>
    void Fail(string expected)
    {
        string found = token == T.Error ? tokenError! : TokenNames[(int)token];
        throw new LibraryError($"Expected {expected} but found {found} at character {tokenAt + 1}");
    }

    void Value()
    {
        switch (token)
        {
            case T.String: PushString(); break;
            case T.Number: lua_pushnumber(L, number); break;
            case T.Boolean: lua_pushboolean(L, boolean ? 1 : 0); break;
            case T.Null: lua_pushlightuserdata(L, IntPtr.Zero); break;
            case T.ObjBegin: Object(); break;
            case T.ArrBegin: Array(); break;
            default: Fail("value"); break;
        }
    }

    void PushString()
    {
        if (strInScratch) PushBytes(L, scratch.Span);
        else lua_pushlstring(L, s + strStart, (nuint)strLen);
    }

    /// <summary>
    /// Reserves three Lua slots, enough for a table, a key and a value, and checks the native stack
    /// because each level recurses. It runs before Next, so tokenAt still points at the opening
    /// bracket.
    /// </summary>
    void Enter()
    {
        depth++;
        if (depth > cfg.DecodeMaxDepth || lua_checkstack(L, 3) == 0 || !System.Runtime.CompilerServices.RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LibraryError($"Found too many nested data structures ({depth}) at character {tokenAt + 1}");
    }

    void Object()
    {
        Enter();
        NewTable(L);
        Next();
        if (token == T.ObjEnd) { depth--; return; }
        while (true)
        {
            // Also reached after a comma, so a trailing one as in {"a":1,} fails here on
            // T_OBJ_END.
            if (token != T.String) Fail("object key string");
            PushString();
            Next();
            if (token != T.Colon) Fail("colon");
            Next();
            Value();
            // Pops key and value into the table below them; a repeated key overwrites the earlier
            // value.
            lua_rawset(L, -3);
            Next();
            if (token == T.ObjEnd) { depth--; return; }
            if (token != T.Comma) Fail("comma or object end");
            Next();
        }
    }

    void Array()
    {
        Enter();
        NewTable(L);
        Next();
        if (token == T.ArrEnd) { depth--; return; }
        for (long i = 1; ; i++)
        {
            // After a comma a value is required, so [1,] fails in Value on T_ARR_END.
            Value();
            lua_rawseti(L, -2, i);
            Next();
            if (token == T.ArrEnd) { depth--; return; }
            if (token != T.Comma) Fail("comma or array end");
            Next();
        }
    }

    // ---- tokens ------------------------------------------------------------------------------------

    void Error(string message, int at)
    {
        token = T.Error;
        tokenError = message;
        tokenAt = at;
    }

    void Next()
    {
        while (pos < n && (s[pos] == ' ' || s[pos] == '\t' || s[pos] == '\n' || s[pos] == '\r')) pos++;
        tokenAt = pos;
        if (pos >= n) { token = T.End; return; }
        byte c = s[pos];
        switch (c)
        {
            case (byte)'{': token = T.ObjBegin; pos++; return;
            case (byte)'}': token = T.ObjEnd; pos++; return;
            case (byte)'[': token = T.ArrBegin; pos++; return;
            case (byte)']': token = T.ArrEnd; pos++; return;
            case (byte)':': token = T.Colon; pos++; return;
            case (byte)',': token = T.Comma; pos++; return;
            case (byte)'"': StringToken(); return;
        }
        // The number test comes before the words; "null" is not mistaken for "nan" because its
        // second letter differs.
        if (c == '-' || (c >= '0' && c <= '9') || (cfg.DecodeInvalid && StartsInvalidNumber())) { NumberToken(); return; }
        if (Word("true")) { token = T.Boolean; boolean = true; pos += 4; return; }
        if (Word("false")) { token = T.Boolean; boolean = false; pos += 5; return; }
        if (Word("null")) { token = T.Null; pos += 4; return; }
        Error("invalid token", pos);
    }

    /// <summary>
    /// Matches a prefix only and ignores what follows: "truex" yields a boolean, and the x then
    /// becomes an invalid token.
    /// </summary>
    bool Word(string w)
    {
        if (pos + w.Length > n) return false;
        for (int i = 0; i < w.Length; i++) if (s[pos + i] != w[i]) return false;
        return true;
    }

    /// <summary>The starts only the lenient number syntax accepts: '+', "inf" and "nan" in any case.</summary>
    bool StartsInvalidNumber()
    {
        byte c = s[pos];
        if (c == '+') return true;
        if (pos + 3 > n) return false;
        // Setting bit 0x20 folds ASCII capitals to lower case, so "NaN" and "INF" match too.
        int a = s[pos] | 0x20, b = s[pos + 1] | 0x20, d = s[pos + 2] | 0x20;
        return (a == 'i' && b == 'n' && d == 'f') || (a == 'n' && b == 'a' && d == 'n');
    }

    void NumberToken()
    {
        var span = new ReadOnlySpan<byte>(s, n);
        if (!cfg.DecodeInvalid && StrictlyInvalid(span)) { Error("invalid number", pos); return; }
        int read = CNumber.Strtod(span, pos, out number);
        if (read == 0) { Error("invalid number", pos); return; }
        pos += read;
        token = T.Number;
    }

    /// <summary>Hexadecimal, a leading zero, or a sign not followed by a digit: refused when invalid numbers are off.</summary>
    bool StrictlyInvalid(ReadOnlySpan<byte> span)
    {
        int p = pos;
        if (span[p] == '-') p++;
        // A lone minus at the end of input is left for Strtod to judge.
        if (p >= span.Length) return false;
        // Refuses 01 and 0x1 but lets 0 and 0.5 through.
        if (span[p] == '0' && p + 1 < span.Length && ((span[p + 1] >= '0' && span[p + 1] <= '9') || (span[p + 1] | 0x20) == 'x')) return true;
        return !(span[p] >= '0' && span[p] <= '9');
    }

    void StringToken()
    {
        int start = ++pos;
        while (pos < n && s[pos] != '"' && s[pos] != '\\') pos++;
        // Without escapes the string is only a range of the input, and nothing is copied.
        if (pos < n && s[pos] == '"')
        {
            token = T.String;
            strInScratch = false;
            strStart = start;
            strLen = pos - start;
            pos++;
            return;
        }
        // The scan stopped at a backslash or at the end of input; the plain part before it is
        // copied and the rest is unescaped byte by byte.
        scratch.Clear();
        scratch.Add(new ReadOnlySpan<byte>(s + start, pos - start));
        strInScratch = true;
        while (true)
        {
            if (pos >= n) { Error("unexpected end of string", pos); return; }
            byte c = s[pos];
            if (c == '"') { pos++; token = T.String; return; }
            if (c != '\\') { scratch.Add(c); pos++; continue; }
            int escapeAt = pos;
            // A backslash as the last byte reads as 0, which matches no case and gives "invalid
            // escape code".
            byte e = pos + 1 < n ? s[pos + 1] : (byte)0;
            switch (e)
            {
                case (byte)'"': case (byte)'\\': case (byte)'/': scratch.Add(e); break;
                case (byte)'b': scratch.Add(8); break;
                case (byte)'f': scratch.Add(12); break;
                case (byte)'n': scratch.Add(10); break;
                case (byte)'r': scratch.Add(13); break;
                case (byte)'t': scratch.Add(9); break;
                case (byte)'u':
                    if (!Unicode()) { Error("invalid unicode escape code", escapeAt); return; }
                    // Unicode has already moved pos past the whole escape, so the two-byte step
                    // below must be skipped.
                    continue;
                default: Error("invalid escape code", escapeAt); return;
            }
            pos += 2;
        }
    }

    /// <summary>Reads <c>\uXXXX</c> (a surrogate pair as two) at pos and appends its UTF-8 bytes.</summary>
    bool Unicode()
    {
        int cp = Hex4(pos + 2);
        if (cp < 0) return false;
        int used = 6;
        // A low surrogate is valid only as the second half of a pair.
        if (cp >= 0xDC00 && cp <= 0xDFFF) return false;
        if (cp >= 0xD800 && cp <= 0xDBFF)
        {
            if (pos + 7 >= n || s[pos + 6] != '\\' || s[pos + 7] != 'u') return false;
            int lo = Hex4(pos + 8);
            if (lo < 0xDC00 || lo > 0xDFFF) return false;
            // Joins ten bits from each half: D83D and DE00 give 0x10000 + 0xF400 + 0x200 =
            // 0x1F600, written below as F0 9F 98 80.
            cp = 0x10000 + ((cp & 0x3FF) << 10) + (lo & 0x3FF);
            used = 12;
        }
        if (cp < 0x80) scratch.Add((byte)cp);
        else if (cp < 0x800) { scratch.Add((byte)(0xC0 | cp >> 6)); scratch.Add((byte)(0x80 | (cp & 0x3F))); }
        else if (cp < 0x10000)
        {
            scratch.Add((byte)(0xE0 | cp >> 12)); scratch.Add((byte)(0x80 | ((cp >> 6) & 0x3F))); scratch.Add((byte)(0x80 | (cp & 0x3F)));
        }
        else
        {
            scratch.Add((byte)(0xF0 | cp >> 18)); scratch.Add((byte)(0x80 | ((cp >> 12) & 0x3F)));
            scratch.Add((byte)(0x80 | ((cp >> 6) & 0x3F))); scratch.Add((byte)(0x80 | (cp & 0x3F)));
        }
        pos += used;
        return true;
    }

    /// <summary>
    /// Returns 0 to 0xFFFF, or -1 when fewer than four bytes remain or one is not a hex digit. Both
    /// callers' range checks reject the -1.
    /// </summary>
    int Hex4(int at)
    {
        if (at + 4 > n) return -1;
        int v = 0;
        for (int i = 0; i < 4; i++)
        {
            int c = s[at + i], h = c >= '0' && c <= '9' ? c - '0' : (c | 0x20) >= 'a' && (c | 0x20) <= 'f' ? (c | 0x20) - 'a' + 10 : -1;
            if (h < 0) return -1;
            v = v << 4 | h;
        }
        return v;
    }
}
