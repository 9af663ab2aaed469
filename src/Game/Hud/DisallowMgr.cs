using System.Collections;
using System.Globalization;
using System.Text;
using Zorvat.Core;

namespace Zorvat.Hud;

/// <summary>
/// The forbidden-word filter: a character tree over the forbidden-word table. <see cref="CanUseWord(string)"/>
/// and <see cref="Filter"/> compare text units exactly; <see cref="IsAllowedName"/> also looks at the name folded
/// (case, full-width forms and spaces), since a name is shown to the player and an exact test is easily dodged.
/// </summary>
public sealed class DisallowMgr : Singleton<DisallowMgr>
{
    public const string EndKey = "__isEnd__";

    /// <summary>The tree's root; each node maps one-character strings to child nodes and <see cref="EndKey"/> to "1" or "0".</summary>
    public Hashtable? wordMap;

    private void OnCreateInstance() { }

    /// <summary>Builds the tree from the table's words, and from their folded forms for <see cref="IsAllowedName"/>.</summary>
    public void Init() => Init(ConfigMgr.Instance.disallows.mDataMap.Keys);

    public void Init(IEnumerable<string> words)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in words)
        {
            if (string.IsNullOrEmpty(w)) continue;
            set.Add(w);
            var folded = Fold(w);
            if (folded.Length > 0) set.Add(folded);
        }
        var root = new Hashtable(set.Count);
        foreach (var word in set) Add(root, word);
        wordMap = root;
    }

    private static void Add(Hashtable root, string word)
    {
        var node = root;
        for (var i = 0; i < word.Length; i++)
        {
            var key = word[i].ToString();
            if (node[key] is not Hashtable child)
            {
                child = new Hashtable { [EndKey] = "0" };
                node[key] = child;
            }
            if (i == word.Length - 1) child[EndKey] = "1";
            node = child;
        }
    }

    public bool CanUseWord(string word) => CanUseWord(word, out _);

    /// <summary>
    /// Scans left to right; at each start the shortest forbidden word found there is recorded as (start, length)
    /// and the scan goes on right behind it. True when nothing was found.
    /// </summary>
    public bool CanUseWord(string word, out List<(int start, int length)> disallows)
    {
        disallows = new List<(int, int)>();
        if (wordMap == null || string.IsNullOrEmpty(word)) return true;
        var i = 0;
        while (i < word.Length)
        {
            var node = wordMap;
            var found = false;
            for (var j = i; j < word.Length; j++)
            {
                if (node[word[j].ToString()] is not Hashtable child) break;
                if (child[EndKey] is "1")
                {
                    disallows.Add((i, j - i + 1));
                    i = j + 1;
                    found = true;
                    break;
                }
                node = child;
            }
            if (!found) i++;
        }
        return disallows.Count == 0;
    }

    /// <summary>The word with every unit of every forbidden match replaced; the word itself when nothing matches.</summary>
    public string Filter(string word, char replaceChar)
    {
        if (CanUseWord(word, out var list)) return word;
        foreach (var (start, length) in list) word = Replace(word, start, length, replaceChar);
        return word;
    }

    public static string Replace(string word, int start, int len, char replaceChar) =>
        string.Concat(word.AsSpan(0, start), new string(replaceChar, len), word.AsSpan(start + len));

    /// <summary>False when the name holds a forbidden word as typed, or once case, width and spaces are folded away.</summary>
    public bool IsAllowedName(string name) => CanUseWord(name) && CanUseWord(Fold(name));

    /// <summary>Full-width forms to their plain ones, lower case, and no white space or invisible format characters.</summary>
    public static string Fold(string text)
    {
        var normal = text.Normalize(NormalizationForm.FormKC);
        var sb = new StringBuilder(normal.Length);
        foreach (var ch in normal)
        {
            if (char.IsWhiteSpace(ch)) continue;
            if (CharUnicodeInfo.GetUnicodeCategory(ch) == UnicodeCategory.Format) continue;
            sb.Append(char.ToLowerInvariant(ch));
        }
        return sb.ToString();
    }
}
