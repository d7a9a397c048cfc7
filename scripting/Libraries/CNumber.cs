/*
 * Turns doubles into text and bytes back into doubles, laying out exponents and special values
 * itself. FormatG lets the runtime round to scientific form, then takes that text apart and
 * rearranges its digits. Strtod scans from an offset, trying infinity, NaN and hexadecimal before
 * decimal, and gives the runtime's parser only a slice it has already checked. Hex scans
 * hexadecimal digits for it, and the small byte tests at the end serve both scanners.
 */
using System.Globalization;

namespace Scripting.Libraries;

/// <summary>C's number text conventions: <c>printf("%.Pg")</c> and <c>strtod</c>, as the C libraries the scripts expect use them.</summary>
internal static class CNumber
{
    /// <summary>A quiet NaN with the sign bit clear, as C's <c>nan</c> gives (the runtime's own NaN has it set).</summary>
    public static readonly double PositiveNaN = BitConverter.UInt64BitsToDouble(0x7FF8000000000000);
    /// <summary>
    /// FormatG tells NaNs apart by the sign bit alone, so this one prints as "-nan".
    /// </summary>
    public static readonly double NegativeNaN = BitConverter.UInt64BitsToDouble(0xFFF8000000000000);

    /// <summary><c>%.Pg</c>: <paramref name="precision"/> significant digits, trailing zeros dropped.</summary>
    public static string FormatG(double d, int precision)
    {
        if (double.IsNaN(d)) return BitConverter.DoubleToInt64Bits(d) < 0 ? "-nan" : "nan";
        if (double.IsInfinity(d)) return d > 0 ? "inf" : "-inf";
        if (precision <= 0) precision = 1;
        // Negative zero compares equal to zero, so only its sign bit reveals it.
        if (d == 0) return BitConverter.DoubleToInt64Bits(d) < 0 ? "-0" : "0";
        // "E" rounds correctly; its digits and exponent are those of %e with the same precision
        string e = d.ToString("E" + (precision - 1), CultureInfo.InvariantCulture);
        int ePos = e.IndexOf('E');
        int exp = int.Parse(e.AsSpan(ePos + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        bool negative = e[0] == '-';
        string digits = e.Substring(negative ? 1 : 0, ePos - (negative ? 1 : 0)).Replace(".", "");
        var sb = new System.Text.StringBuilder(32);
        if (negative) sb.Append('-');
        // The exponent is taken after rounding, so a carry counts: 999.9 at precision 3 becomes
        // 1.00E+003, and since 3 is not below 3 the result is "1e+03".
        if (exp < -4 || exp >= precision)
        {
            string mant = digits.TrimEnd('0');
            sb.Append(mant[0]);
            if (mant.Length > 1) sb.Append('.').Append(mant, 1, mant.Length - 1);
            sb.Append('e').Append(exp < 0 ? '-' : '+');
            int a = Math.Abs(exp);
            if (a < 10) sb.Append('0');
            sb.Append(a.ToString(CultureInfo.InvariantCulture));
            return sb.ToString();
        }
        if (exp >= 0)
        {
            // There are exactly precision digits and exp is below that, so the slice fits: 12.5 at
            // precision 4 has digits 1250 and exp 1, giving "12" and "5".
            string intPart = digits[..(exp + 1)];
            string frac = digits[(exp + 1)..].TrimEnd('0');
            sb.Append(intPart);
            if (frac.Length > 0) sb.Append('.').Append(frac);
        }
        else
        {
            // An exponent of -4 puts three zeros before the digits, so 0.00012 keeps its fixed
            // form.
            string frac = (new string('0', -exp - 1) + digits).TrimEnd('0');
            sb.Append("0.").Append(frac);
        }
        return sb.ToString();
    }

    /// <summary>
    /// <c>strtod</c> at <paramref name="start"/>: decimal, hexadecimal, <c>inf</c>/<c>infinity</c> and <c>nan</c>
    /// (any case, signed). Returns the number of bytes read, 0 when no number starts there.
    /// </summary>
    public static int Strtod(ReadOnlySpan<byte> s, int start, out double value)
    {
        value = 0;
        int p = start;
        bool neg = false;
        if (p < s.Length && (s[p] == '+' || s[p] == '-')) { neg = s[p] == '-'; p++; }
        // The longer word is tried first; otherwise "infinity" would be read as "inf" and leave
        // five bytes behind.
        if (Word(s, p, "infinity")) { value = neg ? double.NegativeInfinity : double.PositiveInfinity; return p + 8 - start; }
        if (Word(s, p, "inf")) { value = neg ? double.NegativeInfinity : double.PositiveInfinity; return p + 3 - start; }
        if (Word(s, p, "nan"))
        {
            p += 3;
            if (p < s.Length && s[p] == '(')
            {
                // The bracketed part counts only when it is closed: "nan(1)" reads six bytes,
                // "nan(1" only three.
                int q = p + 1;
                while (q < s.Length && (IsAlnum(s[q]) || s[q] == '_')) q++;
                if (q < s.Length && s[q] == ')') p = q + 1;
            }
            value = neg ? NegativeNaN : PositiveNaN;
            return p - start;
        }
        if (p + 1 < s.Length && s[p] == '0' && (s[p + 1] | 0x20) == 'x')
        {
            // Without a hexadecimal digit after the prefix, p stays put and the decimal scan below
            // reads just the "0".
            int n = Hex(s, p + 2, out double h);
            if (n > 0) { value = neg ? -h : h; return p + 2 + n - start; }
        }
        int q0 = p, intDigits = 0, fracDigits = 0;
        while (p < s.Length && IsDigit(s[p])) { p++; intDigits++; }
        if (p < s.Length && s[p] == '.')
        {
            // A point needs a digit on at least one side, so "5." and ".5" are read whole and a
            // lone "." is no number.
            int f = p + 1;
            while (f < s.Length && IsDigit(s[f])) { f++; fracDigits++; }
            if (intDigits + fracDigits > 0) p = f;
        }
        if (intDigits + fracDigits == 0) return 0;
        if (p < s.Length && (s[p] | 0x20) == 'e')
        {
            // x looks ahead and p moves only once an exponent digit is seen, so "1e+" reads one
            // byte.
            int x = p + 1;
            if (x < s.Length && (s[x] == '+' || s[x] == '-')) x++;
            if (x < s.Length && IsDigit(s[x]))
            {
                while (x < s.Length && IsDigit(s[x])) x++;
                p = x;
            }
        }
        string text = System.Text.Encoding.ASCII.GetString(s[q0..p]);
        // A point with no digits beside it is tidied before parsing: "5." becomes "5", "5.e3"
        // becomes "5e3" and ".5" becomes "0.5".
        if (text.EndsWith('.')) text = text[..^1];
        else if (text.Contains(".e", StringComparison.OrdinalIgnoreCase)) text = text.Replace(".e", "e").Replace(".E", "E");
        if (text.StartsWith('.')) text = "0" + text;
        double v = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        // The sign was left out of the parsed text and is applied here, so "-0" yields negative
        // zero.
        value = neg ? -v : v;
        return p - start;
    }

    /// <summary>A hexadecimal mantissa with an optional binary exponent; the bytes read (0 when no digit).</summary>
    static int Hex(ReadOnlySpan<byte> s, int p, out double value)
    {
        value = 0;
        int start = p, digits = 0, scale = 0;
        double m = 0;
        while (p < s.Length && HexValue(s[p]) >= 0) { m = m * 16 + HexValue(s[p]); p++; digits++; }
        if (p < s.Length && s[p] == '.')
        {
            int f = p + 1, fd = 0;
            // Fraction digits join the same mantissa, and each takes 4 off the binary scale:
            // "1.8p1" gives m = 24 and scale -4 + 1 = -3, hence 3.
            while (f < s.Length && HexValue(s[f]) >= 0) { m = m * 16 + HexValue(s[f]); f++; fd++; scale -= 4; }
            if (digits + fd > 0) { p = f; digits += fd; }
        }
        if (digits == 0) return 0;
        if (p < s.Length && (s[p] | 0x20) == 'p')
        {
            int x = p + 1;
            bool en = false;
            if (x < s.Length && (s[x] == '+' || s[x] == '-')) { en = s[x] == '-'; x++; }
            if (x < s.Length && IsDigit(s[x]))
            {
                int e = 0;
                // Growth stops once e reaches 100000, which keeps it within an int, while the
                // remaining digits are still consumed.
                while (x < s.Length && IsDigit(s[x])) { if (e < 100000) e = e * 10 + (s[x] - '0'); x++; }
                scale += en ? -e : e;
                p = x;
            }
        }
        value = m * Math.Pow(2, scale);
        return p - start;
    }

    /// <summary>
    /// Setting bit 0x20 folds ASCII case, so w must be given in lower case.
    /// </summary>
    static bool Word(ReadOnlySpan<byte> s, int p, string w)
    {
        if (p + w.Length > s.Length) return false;
        for (int i = 0; i < w.Length; i++) if ((s[p + i] | 0x20) != w[i]) return false;
        return true;
    }

    static bool IsDigit(byte b) => b >= '0' && b <= '9';
    static bool IsAlnum(byte b) => IsDigit(b) || ((b | 0x20) >= 'a' && (b | 0x20) <= 'z');
    /// <summary>
    /// The -1 for other bytes is what ends the digit loops in Hex.
    /// </summary>
    static int HexValue(byte b) => IsDigit(b) ? b - '0' : (b | 0x20) >= 'a' && (b | 0x20) <= 'f' ? (b | 0x20) - 'a' + 10 : -1;
}
