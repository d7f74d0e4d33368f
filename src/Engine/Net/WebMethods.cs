namespace Engine;

/// <summary>The request methods a <see cref="WebRequest"/> can send.</summary>
public enum WebMethods
{
    Get = 0,
    /// <summary>The head of the answer only: the response has no body.</summary>
    Head = 1,
    Post = 2,
    Put = 3,
    Delete = 4,
    Patch = 5,
}
