/*
 * Checks the picture stored with an opened island: which piece of the screen is read, when it is
 * read, and what ends up in the file. ScreenShot or a loss of focus only asks for a capture; the
 * pixels are read and written while the next frame runs. The fake screen paints each read in its
 * own grey, so the stored file tells which read it came from. The constructor opens an island and
 * registers the fake screen before the component is created.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Lobby;

public sealed class GameScreenShotTests : LobbyHost
{
    /// <summary>A screen that reads a different grey on every frame it is read, and remembers where.</summary>
    private sealed class CountingScreen : IScreenReader
    {
        public readonly List<(int X, int Y, int W, int H)> Reads = [];

        public void ReadPixels(int x, int y, int width, int height, Picture target, int destX, int destY)
        {
            // Added before the grey is computed, so the first read gives 0.1, the second 0.2 and
            // so on.
            Reads.Add((x, y, width, height));
            var grey = new Color(Reads.Count / 10f, Reads.Count / 10f, Reads.Count / 10f);
            for (int j = 0; j < Math.Min(height, target.Height); j++)
            {
                for (int i = 0; i < Math.Min(width, target.Width); i++)
                    target.SetPixel(destX + i, destY + j, grey);
            }
        }
    }

    private readonly CountingScreen _screen = new();
    private readonly GameScreenShot _shot;
    private readonly StoragedScene _island;

    /// <summary>
    /// The frame at the end lets the component start, so the tests find it ready.
    /// </summary>
    public GameScreenShotTests()
    {
        _island = SeedIsland("Harbour");
        StorageManager.OpenedStoragedScene = _island;
        Host.Engine.AddService<IScreenReader>(_screen);
        _shot = new GameObject("shot").AddComponent<GameScreenShot>();
        Host.RunFrame();
    }

    /// <summary>
    /// Reads the file back from disk, so the checks cover what was saved and not a picture in
    /// memory.
    /// </summary>
    private Picture Stored() => Png.TryLoad(_island.ImageFile) ?? throw new InvalidOperationException("no picture written");

    [Fact]
    public void A_tall_screen_gives_the_centre_piece_written_at_the_end_of_the_frame()
    {
        Assert.Same(_shot, GameScreenShot.instance);
        Assert.False(File.Exists(_island.ImageFile));
        Host.ScreenSize = new Vector2(1080, 1920);
        _shot.ScreenShot();
        // Centred: (1080 - 384) / 2 = 348 and (1920 - 484) / 2 = 718. The area is known at once,
        // but the file appears only after the frame.
        Assert.Equal(new Rect(348, 718, 384, 484), _shot.Area);
        Assert.False(File.Exists(_island.ImageFile));
        Host.RunFrame();
        Assert.Equal([(348, 718, 384, 484)], _screen.Reads);
        var p = Stored();
        Assert.Equal((384, 484), (p.Width, p.Height));
    }

    [Fact]
    public void Every_focus_loss_writes_the_latest_picture_and_gaining_focus_writes_none()
    {
        Host.Focus(false);
        Host.RunFrame();
        Host.Focus(true);
        Host.RunFrame();
        Host.Focus(false);
        Host.RunFrame();
        // Three focus changes give two reads, and the grey of 0.2 shows that the second loss
        // replaced the first picture.
        Assert.Equal(2, _screen.Reads.Count);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f).R8, Stored().GetPixel(10, 10).R8);
        // And what the lobby reads is that picture.
        Assert.Equal(Stored().Pixels, StorageManager.GetStoragedSceneImage(_island.DirToSave)!.Pixels);
    }

    /// <summary>
    /// The piece keeps the 384:484 shape and sizes round down. At 640 by 360 the height limits: 360
    /// * 384 / 484 gives 285, and x is 177. At 300 by 900 the width limits: 300 * 484 / 384 gives
    /// 378, and y is 261. The last screen is large enough, so nothing is scaled.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 177, 0, 285, 360)]
    [InlineData(300, 900, 0, 261, 300, 378)]
    [InlineData(1280, 720, 448, 118, 384, 484)]
    public void A_small_screen_gives_the_largest_centred_piece_scaled_to_the_full_picture(int w, int h, int x, int y, int rw, int rh)
    {
        Host.ScreenSize = new Vector2(w, h);
        _shot.ScreenShot();
        Host.RunFrame();
        Assert.Equal((x, y, rw, rh), _screen.Reads.Single());
        var p = Stored();
        Assert.Equal((384, 484), (p.Width, p.Height));
        // The far corner carries the grey of the read, so scaling fills the picture to its edge.
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f).R8, p.GetPixel(383, 483).R8);
    }

    /// <summary>A window that reads the thumbnail after drawing the scene, before the interface goes on.</summary>
    private sealed class SceneFirstHost(IScreenReader scene) : IFrameHost
    {
        /// <summary>
        /// Does nothing in an engine without the snapshot service.
        /// </summary>
        public void Render(GameEngine engine) => engine.TryService<SceneSnapshot>()?.Take(scene);

        public void DrawInterface(GameEngine engine) { }

        public void Present(GameEngine engine) { }
    }

    [Fact]
    public void Where_the_window_reads_the_scene_before_the_interface_the_picture_is_that_read()
    {
        var scene = new CountingScreen();
        Host.Engine.Host = new SceneFirstHost(scene);
        // Filler reads, so the scene's grey differs from the one the whole frame would give.
        for (int i = 0; i < 4; i++)
            scene.ReadPixels(0, 0, 0, 0, new Picture(1, 1), 0, 0);
        // Four filler reads make the capture the fifth, with grey 0.5; a read of the whole frame
        // would have given 0.1.
        _shot.ScreenShot();
        Host.RunFrame();
        Assert.Empty(_screen.Reads);
        Assert.Equal([(448, 118, 384, 484)], scene.Reads.Skip(4));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f).R8, Stored().GetPixel(100, 100).R8);

        // A frame with no capture asked for reads nothing.
        Host.RunFrame();
        Assert.Equal(5, scene.Reads.Count);
    }

    [Fact]
    public void Without_an_opened_island_nothing_is_captured()
    {
        // The constructor opened an island, so it has to be closed again first.
        StorageManager.OpenedStoragedScene = null;
        Host.Focus(false);
        Host.RunFrame();
        Assert.Empty(_screen.Reads);
    }
}
