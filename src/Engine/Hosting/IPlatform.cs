namespace Sinkhole.Engine.Hosting;

/// <summary>
/// What the game asks of the machine it runs on, provided by the host: the desktop implements it for real, the
/// headless host records every request and keeps a clock that moves only with the game.
/// </summary>
public interface IPlatform
{
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }

    /// <summary>Device language as a culture name ("en-US").</summary>
    string Language { get; }

    /// <summary>Whether a network is reachable.</summary>
    bool IsNetworkReachable { get; }

    /// <summary>Opens a checked http or https address in the system browser, without a shell; false when it could not.</summary>
    bool OpenUrl(Uri address);

    /// <summary>Frames per second to aim for; -1 lets the host decide (vertical sync).</summary>
    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Keeps the screen from sleeping while the game runs.</summary>
    void SetKeepScreenOn(bool on);

    /// <summary>Closes the game after this frame; the host sends the quit notice (which saves) on its way out.</summary>
    void Quit();
}
