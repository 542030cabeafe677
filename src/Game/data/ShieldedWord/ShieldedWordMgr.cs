using System.Text;
using Engine;

/// <summary>
/// Filter of player texts against the forbidden-word list "ShieldedWord/ShieldedWord". Until the list
/// has loaded the tree is empty: every text is legal and comes back unchanged.
/// </summary>
public class ShieldedWordMgr
{
    public const string WordListLocation = "ShieldedWord/ShieldedWord";

    /// <summary>The current game's instance.</summary>
    static ShieldedWordMgr? mInstance { get => GameContext.Current.Get<ShieldedWordMgr>(); set => GameContext.Current.Set(value); }
    static readonly object mLock = new();

    /// <summary>
    /// Starts loading a text asset's bytes by location and calls back with them (null when missing).
    /// The asset manager is pointed at it once it exists.
    /// </summary>
    internal static Action<string, Action<byte[]?>> WordListLoader { get => GameContext.Current.Local<Loader>().Load; set => GameContext.Current.Local<Loader>().Load = value; }

    /// <summary>The game's word-list loader.</summary>
    sealed class Loader
    {
        public Action<string, Action<byte[]?>> Load = static (_, done) => done(null);
    }

    readonly StringBuilder builder = new(512);
    WordNode theRootNode = null!;

    public static ShieldedWordMgr Instance
    {
        get
        {
            if (mInstance is not null)
                return mInstance;
            lock (mLock)
            {
                if (mInstance is null)
                {
                    mInstance = new ShieldedWordMgr();
                    mInstance.InitSingleton();
                }
            }
            return mInstance;
        }
    }

    protected void InitSingleton() => theRootNode = new WordNode();

    public void Create()
    {
    }

    /// <summary>Starts the load of the word list and returns at once.</summary>
    public void Init() => WordListLoader(WordListLocation, OnWordListLoaded);

    void OnWordListLoaded(byte[]? bytes)
    {
        if (bytes is null)
        {
            Log.Error("Word list " + WordListLocation + " is missing");
            return;
        }
        foreach (var word in WordListReader.ReadLines(bytes))
            theRootNode.AddRootNode(word.ToCharArray());
    }

    /// <summary>False when a forbidden word starts anywhere in the text.</summary>
    public bool CheckIsLegal(string? checkStr)
    {
        if (string.IsNullOrEmpty(checkStr))
            return true;
        for (var i = 0; i < checkStr.Length; i++)
        {
            if (theRootNode.Check(checkStr, i) is not null)
                return false;
        }
        return true;
    }

    /// <summary>The text with every forbidden word masked by as many '*'.</summary>
    public string GetLegalString(string? checkStr)
    {
        if (string.IsNullOrEmpty(checkStr))
            return string.Empty;
        builder.Clear();
        builder.Append(checkStr);
        for (var i = 0; i < checkStr.Length; i++)
        {
            var match = theRootNode.Check(checkStr, i);
            if (match is null)
                continue;
            for (var j = 0; j < match.length; j++)
                builder[i + j] = '*';
        }
        return builder.ToString();
    }

    /// <summary>Test hook: forgets the instance and its words.</summary>
    internal static void ResetForTests()
    {
        mInstance = null;
        WordListLoader = (_, done) => done(null);
    }
}
