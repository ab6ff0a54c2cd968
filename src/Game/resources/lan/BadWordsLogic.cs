using System.Text;

namespace Nebrix.Content;

/// <summary>
/// Masks the bad words of table badWords_Text in player text (the nickname field): the first character of
/// a word is matched exactly, the others without regard to case, with up to three ASCII characters (or
/// ideographic spaces) allowed between two matched characters.
/// </summary>
public class BadWordsLogic : Singleton<BadWordsLogic>
{
    public List<string> m_filters = new();

    /// <summary>The text with every bad word masked, one replacement per masked character.</summary>
    public string Filter(string content, int filter_deep, string replacement)
    {
        if (m_filters.Count == 0) LoadAll();
        Filter(content, out string result, filter_deep, false, false, replacement);
        return result;
    }

    public bool HasBadWords(string content, int filter_deep) =>
        Filter(content, out _, filter_deep, true, false, "*");

    public void LoadAll()
    {
        foreach (var record in GameConfig.Manager.Instance.badWords_Text.Values)
            m_filters.Add((record.word ?? "").Trim());
    }

    /// <summary>The masking; true when something was masked (or, check-only, when a bad word was found).</summary>
    public bool Filter(string content, out string result_str, int filter_deep, bool check_only, bool bTrim, string replace_str)
    {
        content ??= "";
        replace_str ??= "";
        if (bTrim) content = content.Trim();
        result_str = content;
        if (m_filters.Count == 0) return false;

        bool masked = false;
        for (int w = m_filters.Count - 1; w >= 0; w--)
        {
            string word = m_filters[w];
            if (string.IsNullOrEmpty(word)) continue;
            // A word made only of the replacement has nothing to seek.
            if (word.All(ch => ch.ToString() == replace_str)) continue;

            int p = content.IndexOf(word[0]);
            if (p < 0) continue;

            int a = p;
            bool done = false;
            while (!done)
            {
                if (tryMatch(content, word, a, replace_str, out int start, out int c))
                {
                    if (check_only)
                    {
                        result_str = content;
                        return true;
                    }
                    done = content.Length - c - 1 < word.Length;
                    int span = c - start + 1;
                    var sb = new StringBuilder(content.Length - span + span * replace_str.Length);
                    sb.Append(content, 0, start);
                    for (int i = 0; i < span; i++) sb.Append(replace_str);
                    sb.Append(content, c + 1, content.Length - c - 1);
                    content = sb.ToString();
                    masked = true;
                    // Go on two places after the masked span (counted in the new text, so a longer
                    // replacement is never searched again).
                    a = start + span * replace_str.Length + 1;
                }
                else
                {
                    int b = a < content.Length ? content.IndexOf(word[0], a) : -1;
                    if (b == -1)
                    {
                        done = true;
                    }
                    else
                    {
                        a = b + 1;
                        if (content.Length - b < word.Length) done = true;
                    }
                }
            }
        }
        result_str = content;
        return masked;
    }

    /// <summary>One attempt from position a; start and c are the first and last matched positions.</summary>
    static bool tryMatch(string content, string word, int a, string replace_str, out int start, out int c)
    {
        c = a - 1;
        start = a - 1;
        bool any = false;
        for (int j = 0; j < word.Length; j++)
        {
            string ch = word[j].ToString();
            if (ch == replace_str) continue;
            bool inRange = c + 1 < content.Length;
            int r = inRange ? content.IndexOf(ch, c + 1, StringComparison.OrdinalIgnoreCase) : -1;
            if (!inRange || r == -1) return false;
            // The gap rules hold between two matched characters, not before the first one.
            if (any)
            {
                if (r - c > 4) return false;
                for (int k = c + 1; k < r; k++)
                {
                    char between = content[k];
                    if (between >= 0x80 && between != '\u3000') return false;
                }
            }
            if (!any) start = r;
            any = true;
            c = r;
        }
        return any;
    }
}
