/*
 * Collects literals with a small hand-written lexer. Extract starts LexCode, which skips comments
 * and hands each quote to LexChar, LexString or LexRaw; the string lexers call LexCode again for
 * each interpolation hole, so nesting follows the call stack. The lexing methods take the text and
 * an index and return the index after what they consumed, adding to one shared list. A string
 * nested in a hole is therefore listed before the string around it.
 */
using System.Globalization;
using System.Text;

namespace Desktop.Tests.Support;

/// <summary>
/// The text of every string and character literal in C# code: comments skipped, escapes decoded, interpolation
/// holes read as code (strings nested in them count) and their format clauses as text. The same rules as
/// tools/make_font.py, so the script puts in the font what this test looks for.
/// </summary>
internal static class CSharpLiterals
{
    public static List<string> Extract(string code)
    {
        var found = new List<string>();
        LexCode(code, 0, found, inHole: false);
        return found;
    }

    /// <summary>
    /// Reads to the end of the text or, in a hole, just past its end. There a brace or colon counts
    /// only when no inner bracket is open: in {(a ? b : c):N2} the first colon is inside
    /// parentheses, and the second starts the format clause N2.
    /// </summary>
    private static int LexCode(string s, int i, List<string> found, bool inHole)
    {
        int braces = 0, parens = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '/' && At(s, i, "//"))
            {
                int j = s.IndexOf('\n', i);
                i = j < 0 ? s.Length : j;
            }
            else if (c == '/' && At(s, i, "/*"))
            {
                int j = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = j < 0 ? s.Length : j + 2;
            }
            else if (c == '\'') i = LexChar(s, i, found);
            else if (c is '"' or '$' or '@')
            {
                // Measures the prefix and then the run of quotes: $$""" gives two dollars and
                // three quotes, and $@ may come in either order.
                int j = i, dollars = 0;
                bool verbatim = false;
                for (; j < s.Length && s[j] is '$' or '@'; j++)
                    if (s[j] == '$') dollars++; else verbatim = true;
                int q = j;
                while (q < s.Length && s[q] == '"') q++;
                int quotes = q - j;
                if (quotes == 0) i = j;
                else if (verbatim || quotes == 1) i = LexString(s, j + 1, dollars > 0, verbatim, found);
                else if (quotes == 2) { found.Add(""); i = q; }
                else i = LexRaw(s, q, quotes, dollars, found);
            }
            else if (c is '(' or '[') { parens++; i++; }
            else if (c is ')' or ']') { parens--; i++; }
            else if (c == '{') { braces++; i++; }
            else if (c == '}')
            {
                if (inHole && braces == 0) return i + 1;
                braces--;
                i++;
            }
            else if (c == ':' && At(s, i, "::")) i += 2;
            else if (c == ':' && inHole && braces == 0 && parens == 0)
            {
                // The clause is kept as text up to the next closing brace, which also ends the
                // hole: {x:0.0} yields 0.0.
                int j = s.IndexOf('}', i);
                if (j < 0) j = s.Length;
                found.Add(s[(i + 1)..j]);
                return j + 1;
            }
            else i++;
        }
        return i;
    }

    /// <summary>
    /// Takes one character or one escape after the quote at i. Without a closing quote right behind
    /// it nothing is added and only the opening quote is skipped.
    /// </summary>
    private static int LexChar(string s, int i, List<string> found)
    {
        string text;
        int j;
        if (At(s, i + 1, "\\")) (text, j) = DecodeEscape(s, i + 1);
        else if (i + 1 < s.Length) (text, j) = (s[(i + 1)..(i + 2)], i + 2);
        else return i + 1;
        if (j < s.Length && s[j] == '\'')
        {
            found.Add(text);
            return j + 1;
        }
        return i + 1; // not a character literal after all
    }

    /// <summary>
    /// Starts after the opening quote. Holes add nothing to the string's own text, so $"a{b}c" is
    /// listed as ac.
    /// </summary>
    private static int LexString(string s, int i, bool interpolated, bool verbatim, List<string> found)
    {
        var sb = new StringBuilder();
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '"')
            {
                if (verbatim && At(s, i, "\"\"")) { sb.Append('"'); i += 2; continue; }
                i++;
                break;
            }
            if (c == '\\' && !verbatim)
            {
                (string text, i) = DecodeEscape(s, i);
                sb.Append(text);
                continue;
            }
            if (interpolated && c == '{')
            {
                if (At(s, i, "{{")) { sb.Append('{'); i += 2; continue; }
                i = LexCode(s, i + 1, found, inHole: true);
                continue;
            }
            if (interpolated && At(s, i, "}}")) { sb.Append('}'); i += 2; continue; }
            // A regular string cannot span lines, so an unclosed one ends here and the next line
            // is read as code again.
            if (c == '\n' && !verbatim) break;
            sb.Append(c);
            i++;
        }
        found.Add(sb.ToString());
        return i;
    }

    /// <summary>
    /// Starts after the opening quotes and takes everything up to the next run of as many quotes,
    /// line breaks and indentation included, with no escapes decoded.
    /// </summary>
    private static int LexRaw(string s, int i, int quotes, int dollars, List<string> found)
    {
        int end = s.IndexOf(new string('"', quotes), i, StringComparison.Ordinal);
        if (end < 0) end = s.Length;
        string body = s[i..end];
        if (dollars > 0)
        {
            // A hole opens with as many braces as there are dollars: after $$, {{x}} is a hole and
            // {x} is text. LexCode stops after the first closing brace, and the loop behind it
            // skips the others.
            var opener = new string('{', dollars);
            var sb = new StringBuilder();
            int k = 0;
            while (k < body.Length)
            {
                int j = body.IndexOf(opener, k, StringComparison.Ordinal);
                if (j < 0) { sb.Append(body, k, body.Length - k); break; }
                sb.Append(body, k, j - k);
                k = LexCode(body, j + dollars, found, inHole: true);
                while (k < body.Length && body[k] == '}') k++;
            }
            body = sb.ToString();
        }
        found.Add(body);
        return Math.Min(s.Length, end + quotes);
    }

    /// <summary>Decodes the escape at s[i] == '\'; returns the text and the index after it.</summary>
    private static (string Text, int Next) DecodeEscape(string s, int i)
    {
        char c = i + 1 < s.Length ? s[i + 1] : '\\';
        int digits = c switch { 'u' => 4, 'U' => 8, _ => 0 };
        if (c == 'x')
            while (digits < 4 && i + 2 + digits < s.Length && Uri.IsHexDigit(s[i + 2 + digits])) digits++;
        if (digits > 0 && i + 2 + digits <= s.Length
            && int.TryParse(s.AsSpan(i + 2, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int cp)
            && cp is >= 0 and <= 0x10FFFF)
            return (cp <= 0xFFFF ? ((char)cp).ToString() : char.ConvertFromUtf32(cp), i + 2 + digits);
        string text = c switch
        {
            'n' => "\n", 't' => "\t", 'r' => "\r", '0' => "\0", 'a' => "\a", 'b' => "\b",
            'f' => "\f", 'v' => "\v", 'e' => "\u001b",
            _ => c.ToString(),
        };
        return (text, i + 2);
    }

    private static bool At(string s, int i, string what) => string.CompareOrdinal(s, i, what, 0, what.Length) == 0;
}
