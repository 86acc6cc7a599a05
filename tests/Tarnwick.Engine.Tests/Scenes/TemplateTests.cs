/*
 * Checks how a Template builds its copies, when the components in them are created, and how a
 * delayed destroy counts time. The template's delegate fills a new root on Instantiate, and Reader
 * notes in OnCreate what it finds in the tree, which reveals whether creation waited for the whole
 * build. The HeadlessHost made for each test supplies the scene and the clock.
 */
using System.Numerics;
using Tarnwick.Engine.Hosting;

namespace Tarnwick.Engine.Tests.Scenes;

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Reads, when created, what the rest of its tree was built with.</summary>
    private sealed class Reader : Component
    {
        public string Seen = "";
        /// <summary>
        /// Counts creations across all Readers in the class, so a test that relies on it sets it to
        /// zero first.
        /// </summary>
        public static int Created;

        protected internal override void OnCreate()
        {
            Created++;
            Seen = transform.Find("child")?.gameObject.GetComponent<Label>()?.Text ?? "none";
        }
    }

    private sealed class Label : Component
    {
        public string Text = "";
    }

    /// <summary>
    /// Reader is added before the child exists. If it were created at that moment it would see
    /// "none" instead of "filled".
    /// </summary>
    private static readonly Template Card = new("card", root =>
    {
        root.AddComponent<Reader>();
        new GameObject("child", root.transform).AddComponent<Label>(l => l.Text = "filled");
    });

    [Fact]
    public void Components_are_created_after_the_whole_tree_is_built_and_copies_are_fresh()
    {
        var parent = new GameObject("list");
        parent.transform.position = new Vector3(5, 0, 0);
        var a = Card.Instantiate(parent.transform);
        var b = Card.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity, null, new Vector3(2, 2, 2));

        Assert.Equal("filled", a.GetComponent<Reader>()!.Seen);
        Assert.NotSame(a.GetComponent<Reader>(), b.GetComponent<Reader>());
        Assert.Same(parent.transform, a.transform.parent);
        // Without a position of its own, the copy sits at its parent's origin.
        Assert.Equal(new Vector3(5, 0, 0), a.transform.position);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (b.transform.position, b.transform.localScale));
    }

    [Fact]
    public void A_hidden_copy_creates_nothing_until_shown_unless_asked()
    {
        Reader.Created = 0;
        var hidden = new Template("hidden", root =>
        {
            root.SetActive(false);
            root.AddComponent<Reader>();
        });
        var copy = hidden.Instantiate();
        Assert.Equal(0, Reader.Created);
        // Forces creation while the object is still hidden. Showing it afterwards must not create
        // it again, so the count stays at 1.
        copy.GetComponent<Reader>()!.EnsureCreated();
        Assert.Equal(1, Reader.Created);
        copy.SetActive(true);
        Assert.Equal(1, Reader.Created);
    }

    [Fact]
    public void A_delayed_destroy_waits_its_scaled_seconds()
    {
        var o = new GameObject("doomed");
        GameObject.Destroy(o, 1f);
        // 0.9 s falls short of the 1 s delay; the next 0.2 s brings the total to 1.1 s and passes
        // it.
        _host.RunSeconds(0.9f);
        Assert.False(o.IsDestroyed);
        _host.RunSeconds(0.2f);
        Assert.True(o.IsDestroyed);
        Assert.DoesNotContain(o, _host.Scene.RootObjects);
    }
}
