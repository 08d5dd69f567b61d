using System.Text;
using System.Text.RegularExpressions;
using Tavrin.Log;
using VeskCo.Core;

/// <summary>
/// Words player display names must not hold (key "forbidden_words", fetched from the data service on
/// every download). Every word is matched literally and without regard to case. Main thread.
/// </summary>
public class ForbiddenWords : VorlaData
{
    public const string DataKey = "forbidden_words";

    // A display name is short; the bound only keeps a hostile text from holding the main thread.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    // ECMAScript: \d is 0-9 and \b the boundary of [A-Za-z0-9_], the dialect the word list is written for.
    private const RegexOptions Options = RegexOptions.IgnoreCase | RegexOptions.ECMAScript;

    private static readonly Regex Special = new(@"[-\/\\^$*+?.()|[\]{}]", RegexOptions.CultureInvariant);

    private List<string> _allWords = new();

    public static ForbiddenWords Instance => GameSession.Of<ForbiddenWords>();

    public override string Key => DataKey;

    /// <summary>The words as escaped for a pattern, in list order.</summary>
    public IReadOnlyList<string> AllWords => _allWords;

    /// <summary>Finds a forbidden word anywhere; null until the first load, and for an empty list (which forbids nothing).</summary>
    public Regex? RegExpSubstrings { get; private set; }

    /// <summary>Finds a forbidden word standing apart, between word boundaries, digits or underscores.</summary>
    public Regex? RegExpWords { get; private set; }

    /// <summary>Whether any load has succeeded; before one every text is refused.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The word with a backslash before every pattern character, so it matches only itself.</summary>
    public static string Escape(string word) => Special.Replace(word, @"\$&");

    /// <summary>
    /// Compiles the list of texts; anything else throws <see cref="InvalidDataException"/> and the
    /// previous expressions stay in use.
    /// </summary>
    public override void Load(object data)
    {
        if (data is not List<object?> list)
            throw new InvalidDataException($"`{Key}`: the document is not a list of words.");
        var words = new List<string>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not string word)
                throw new InvalidDataException($"`{Key}` entry {i}: not a text.");
            // An empty word would match every name.
            if (word.Length == 0)
            {
                Log.Warning($"`{Key}` entry {i}: an empty word is ignored.");
                continue;
            }

            words.Add(Escape(word));
        }

        Regex? substrings = null, separate = null;
        if (words.Count > 0)
        {
            var alternation = new StringBuilder("(").AppendJoin('|', words).Append(')').ToString();
            substrings = new Regex(alternation, Options, MatchTimeout);
            separate = new Regex(@"(\b|\d|_)+" + alternation + @"(\b|\d|_)+", Options, MatchTimeout);
        }

        (_allWords, RegExpSubstrings, RegExpWords, IsLoaded) = (words, substrings, separate, true);
    }

    /// <summary>
    /// True when <paramref name="text"/> holds no forbidden word: anywhere when <paramref name="substrings"/>,
    /// else only as a separate word. Before the first load every text is refused.
    /// </summary>
    public virtual bool IsValid(string text, bool substrings)
    {
        if (!IsLoaded)
            return false;
        var expression = substrings ? RegExpSubstrings : RegExpWords;
        if (expression is null)
            return true;
        try
        {
            return !expression.IsMatch(text ?? string.Empty);
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning("A display name took too long to check against the forbidden words; it is refused.");
            return false;
        }
    }
}
