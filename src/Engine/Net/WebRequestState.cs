namespace Engine;

/// <summary>Where a <see cref="WebRequest"/> stands; the last five are end states.</summary>
public enum WebRequestState
{
    Initial = 0,
    Processing = 1,
    /// <summary>A response arrived (any status code).</summary>
    Finished = 2,
    /// <summary>The request failed; <see cref="WebRequest.Exception"/> says why.</summary>
    Error = 3,
    /// <summary><see cref="WebRequest.Abort"/> ended it.</summary>
    Aborted = 4,
    /// <summary>The server did not accept the connection within <see cref="WebRequest.ConnectTimeout"/>.</summary>
    ConnectionTimedOut = 5,
    /// <summary>The whole request did not finish within <see cref="WebRequest.Timeout"/>.</summary>
    TimedOut = 6,
}
