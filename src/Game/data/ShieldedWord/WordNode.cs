using System.Text;

/// <summary>One node of the forbidden-word tree: the character leading to it and the words ending here.</summary>
public class WordNode
{
    public char key;
    public bool isEnd;
    public int length;
    public WordNode? parent;
    public Dictionary<char, WordNode>? childs;

    /// <summary>Adds one word below this node.</summary>
    public void AddRootNode(char[] words)
    {
        var node = this;
        for (var i = 0; i < words.Length; i++)
        {
            node.childs ??= new Dictionary<char, WordNode>(words.Length);
            var c = words[i];
            if (!node.childs.TryGetValue(c, out var child))
            {
                child = new WordNode { key = c, parent = node };
                node.childs.Add(c, child);
            }
            node = child;
            if (i == words.Length - 1)
            {
                node.isEnd = true;
                node.length = words.Length;
            }
        }
    }

    /// <summary>The end node of the shortest word that starts at <paramref name="index"/>, or null.</summary>
    public WordNode? Check(string words, int index)
    {
        if (index > words.Length)
            return null;
        var node = this;
        while (true)
        {
            if (node.isEnd)
                return node;
            if (index == words.Length)
                return null;
            if (node.childs is null || !node.childs.TryGetValue(words[index], out var child))
                return null;
            node = child;
            index++;
        }
    }

    /// <summary>The word ending at this node, spelled into <paramref name="builder"/>; null when none ends here.</summary>
    public string? Print(StringBuilder builder)
    {
        builder.Clear();
        if (!isEnd || length <= 0)
            return null;
        for (var node = this; node.parent is not null; node = node.parent)
            builder.Insert(0, node.key);
        return builder.ToString();
    }
}
