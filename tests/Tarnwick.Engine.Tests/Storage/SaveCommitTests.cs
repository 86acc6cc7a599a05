namespace Tarnwick.Engine.Tests.Storage;

/// <summary>
/// Records a start must not trust: a commit is finished only when every file it names is on the disk
/// with the content it names, staged or already moved; anything else leaves all the old files.
/// </summary>
public sealed class SaveCommitTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("commit-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string P(string name) => Path.Combine(_root, name);

    /// <summary>Old "a", "sub/b" and "sub/c", and a commit of new "a" and "b" that removes "c", stopped once its record is on the disk.</summary>
    private void Interrupted()
    {
        Directory.CreateDirectory(P("sub"));
        File.WriteAllText(P("a"), "old a");
        File.WriteAllText(P("sub/b"), "old b");
        File.WriteAllText(P("sub/c"), "old c");
        var commit = new SaveCommit(_root)
        {
            Reached = (step, _) =>
            {
                if (step == CommitStep.Recorded)
                    throw new OperationCanceledException("the power went");
            },
        };
        commit.Add(P("a"), "new a"u8.ToArray());
        commit.Add(P("sub/b"), "new b"u8.ToArray());
        commit.Remove(P("sub/c"));
        Assert.Throws<OperationCanceledException>(commit.Commit);
        Assert.True(File.Exists(P(SaveCommit.RecordName)));
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "nothing more", "new" },
        { "the first file already moved", "new" },
        { "the removed file already gone", "new" },
        { "a staged file changed", "old" },
        { "a staged file gone", "old" },
        { "the record's seal broken", "old" },
        { "the record cut short", "old" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_start_finishes_a_whole_commit_and_drops_any_other(string damage, string expected)
    {
        Interrupted();
        string record = P(SaveCommit.RecordName);
        switch (damage)
        {
            case "the first file already moved":
                File.Move(P("a.saving"), P("a"), overwrite: true);
                break;
            case "the removed file already gone":
                File.Delete(P("sub/c"));
                break;
            case "a staged file changed":
                File.WriteAllText(P("sub/b.saving"), "new B");
                break;
            case "a staged file gone":
                File.Delete(P("sub/b.saving"));
                break;
            case "the record's seal broken":
                File.WriteAllText(record, File.ReadAllText(record).Replace("sub/b", "sub/c"));
                break;
            case "the record cut short":
                File.WriteAllText(record, File.ReadAllText(record)[..40]);
                break;
        }

        Assert.Equal(expected == "new", SaveCommit.Recover(_root));

        Assert.Equal((expected + " a", expected + " b"), (File.ReadAllText(P("a")), File.ReadAllText(P("sub/b"))));
        Assert.Equal(expected == "old", File.Exists(P("sub/c")));
        Assert.False(File.Exists(record));
        Assert.False(File.Exists(P("a.saving")));
    }
}
