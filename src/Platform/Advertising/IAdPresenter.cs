namespace Platform.Advertising;

/// <summary>
/// Where the local service shows its adverts: the game supplies one (a full-window overlay and a banner strip).
/// It reports back through the showing it was handed, on the main thread.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Shows a full-window advert; false when it cannot now (another one is showing).</summary>
    bool ShowFullWindow(FullWindowShowing showing);

    void ShowBanner(BannerShowing banner);

    void HideBanner(BannerShowing banner);
}

public enum AdFormat
{
    Interstitial,
    Rewarded,
}

/// <summary>One full-window advert on screen.</summary>
public sealed class FullWindowShowing
{
    private readonly Action _playedToEnd;
    private readonly Action _closed;
    private bool _played;

    internal FullWindowShowing(AdFormat format, Action playedToEnd, Action closed)
    {
        Format = format;
        _playedToEnd = playedToEnd;
        _closed = closed;
    }

    public AdFormat Format { get; }

    /// <summary>Whether the player has closed it; a closed showing reports nothing more.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>The spot has played to its end: a rewarded video has earned its reward.</summary>
    public void ReportPlayedToEnd()
    {
        if (_played || IsClosed)
        {
            return;
        }
        _played = true;
        _playedToEnd();
    }

    /// <summary>The player closed the advert.</summary>
    public void ReportClosed()
    {
        if (IsClosed)
        {
            return;
        }
        IsClosed = true;
        _closed();
    }
}

/// <summary>A banner on screen, at its position and size.</summary>
public sealed class BannerShowing
{
    private readonly Action _clicked;

    internal BannerShowing(AdSize size, AdPosition position, Action clicked)
    {
        Size = size;
        Position = position;
        _clicked = clicked;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The player pressed the banner.</summary>
    public void ReportClicked() => _clicked();
}
