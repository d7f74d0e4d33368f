namespace Mirel.DevServer.Content;

/// <summary>A failure the dev content server plays for one file, to try the client's failure paths.</summary>
public enum ContentFault
{
    None = 0,
    /// <summary>Answers 404 as if the file were missing.</summary>
    NotFound = 1,
    /// <summary>Answers 500.</summary>
    ServerError = 2,
    /// <summary>Announces the full length, sends half of the body and closes the connection.</summary>
    CutOff = 3,
    /// <summary>Accepts the request and never answers (until the client gives up or the server stops).</summary>
    Stall = 4,
    /// <summary>Answers 200 with a body whose bytes differ from the file's (same length).</summary>
    Corrupt = 5,
    /// <summary>Answers 200 with the full length announced and drips the body one byte a second.</summary>
    Drip = 6,
    /// <summary>Answers 200 with the file followed by 1 MiB more, the whole length announced.</summary>
    Oversized = 7,
}
