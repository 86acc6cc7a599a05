/// <summary>The saved contents of the merge panel.</summary>
public sealed class StorMergeBlocks
{
    public List<StorMergeBlock> Blocks = new();
}

/// <summary>One slot of the merge panel.</summary>
public sealed class StorMergeBlock
{
    public int Type;
    public int Level;
    public int Count;
    public lstr? SpecDesc;
}
