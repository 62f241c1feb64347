using System.Numerics;
using Platform.Art;
using Platform.Desktop.Rendering;
using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop.Tests;

/// <summary>
/// Pictures a scene keeps stay ready however long no frame draws them, and one released before it was kept is
/// made again before any frame draws it. Textures go to a stand-in, so no window is needed.
/// </summary>
public sealed class KeptPicturesTests : IDisposable
{
    private readonly SpriteLibrary _sprites = new();
    private readonly CountingSink _sink = new();
    private readonly SpriteTextures _textures;
    private readonly Sprite _kept;
    private readonly Sprite _other;

    public KeptPicturesTests()
    {
        _textures = new SpriteTextures(new Log(null), sink: _sink);
        _kept = TestSvg.Add(_sprites, "kept", TestSvg.RedCircle);
        _other = TestSvg.Add(_sprites, "other", TestSvg.RedBlue);
    }

    public void Dispose() => _textures.Dispose();

    private sealed class CountingSink : ITextureSink
    {
        private uint _next = 1;

        public List<(int Width, int Height)> Uploads { get; } = [];

        public int Live { get; private set; }

        public Texture2D Upload(RasterImage image)
        {
            Uploads.Add((image.Width, image.Height));
            Live++;
            return new Texture2D { Id = _next++, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps };
        }

        public void Unload(Texture2D texture) => Live--;
    }

    /// <summary>One frame: the sprites drawn at 64 px, then the frame's end and the uploads once the workers are done.</summary>
    private void Frame(params Sprite[] drawn)
    {
        foreach (var sprite in drawn)
        {
            _textures.TryGet(sprite, 64, 64, 1f, PictureRegion.Full, out _);
        }
        _textures.EndFrame();
        Settle();
    }

    /// <summary>Uploads until the workers have nothing left.</summary>
    private void Settle()
    {
        for (int wait = 0; _textures.Busy; wait++)
        {
            Assert.True(wait < 10_000, "the pictures were not made within 10 s");
            _textures.Upload();
            Thread.Sleep(1);
        }
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    [Fact]
    public void A_kept_picture_outlasts_the_release_and_one_no_longer_kept_goes_with_the_others()
    {
        Frame(_kept, _other);
        Assert.True(_textures.IsReady(_kept) && _textures.IsReady(_other));
        _textures.Keep([new PictureToKeep(_kept, new Vector2(64, 64))]);

        Frames(SpriteTextures.ReleaseAfterFrames + 60);
        Assert.True(_textures.IsReady(_kept), "the kept picture was released");
        Assert.False(_textures.IsReady(_other), "a picture no frame drew for 15 s was not released");

        _textures.Keep([]);
        Frames(60);
        Assert.False(_textures.IsReady(_kept), "a picture the next scene does not keep stayed");
        Assert.Equal(0, _sink.Live);
    }

    [Fact]
    public void A_released_picture_once_kept_is_made_again_at_its_size_before_a_frame_draws_it()
    {
        Frame(_kept);
        Frames(SpriteTextures.ReleaseAfterFrames + 60);
        Assert.False(_textures.IsReady(_kept));

        // Listed twice, as a picture two widgets show at two sizes: it is made at the larger.
        _textures.Keep([new PictureToKeep(_kept, new Vector2(32, 32)), new PictureToKeep(_kept, new Vector2(128, 128))]);
        Assert.False(_textures.KeptReady);
        Frame();
        Assert.True(_textures.IsReady(_kept), "the kept picture was not made again before it was drawn");
        Assert.True(_textures.KeptReady);
        Assert.Equal((128, 128), _sink.Uploads[^1]);
    }

    [Fact]
    public void Kept_pictures_wait_for_the_frame_that_has_its_own_pictures()
    {
        _textures.Keep([new PictureToKeep(_kept, new Vector2(64, 64))]);
        // The first frame draws a picture still to be made: only that one is asked for.
        _textures.TryGet(_other, 64, 64, 1f, PictureRegion.Full, out _);
        _textures.EndFrame();
        Settle();
        Assert.True(_textures.IsReady(_other));
        Assert.False(_textures.IsReady(_kept), "a kept picture was made before the frame's own");

        Frame(_other);
        Assert.True(_textures.IsReady(_kept));
    }
}
