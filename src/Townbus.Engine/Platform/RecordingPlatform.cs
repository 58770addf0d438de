namespace Townbus.Engine.Platform;

/// <summary>
/// The platform of a headless run: remembers what the game asked for (addresses opened, quit)
/// without touching the machine. The desktop build extends it to really open the browser.
/// </summary>
public class RecordingPlatform : IPlatform
{
    readonly List<string> openedUrls = new();
    protected readonly Log log;

    public RecordingPlatform(Log log, bool networkReachable)
    {
        this.log = log;
        NetworkReachable = networkReachable;
    }

    public bool NetworkReachable { get; set; }

    /// <summary>
    /// Takes what the machine reported since the last frame (the network coming or going); the host
    /// calls it before each frame, so a frame never sees the machine change under it.
    /// </summary>
    public virtual void BeforeFrame() { }
    public bool QuitRequested { get; private set; }
    public bool ScreenKeptAwake { get; private set; }
    public IReadOnlyList<string> OpenedUrls => openedUrls;
    public Notices Notices { get; } = new();

    /// <summary>
    /// False on a machine with nothing to open a web page with; the game then shows the address
    /// instead. A launcher that finds out it cannot start the browser clears it.
    /// </summary>
    public bool BrowserAvailable { get; set; } = true;

    public bool OpenUrl(string address)
    {
        if (!WebAddress.IsSafe(address, out Uri? uri))
        {
            log.Write($"browser: refused to open {LogText.Quote(address)}: only http and https addresses are opened");
            return false;
        }
        openedUrls.Add(uri!.AbsoluteUri);
        if (!BrowserAvailable)
        {
            log.Write($"browser: there is no browser to open {uri.AbsoluteUri}");
            return false;
        }
        Launch(uri);
        return BrowserAvailable;
    }

    /// <summary>Hands a checked address to the system; a headless run does nothing.</summary>
    protected virtual void Launch(Uri address) { }

    public void Quit() => QuitRequested = true;

    public virtual void KeepScreenAwake(bool awake) => ScreenKeptAwake = awake;
}
