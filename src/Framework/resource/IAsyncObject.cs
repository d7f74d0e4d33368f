namespace Orvex;

/// <summary>An asynchronous operation with a result.</summary>
public interface IAsyncObject
{
    object? AsyncResult { get; }

    bool IsCompleted { get; }

    bool IsError { get; }

    string? AsyncMessage { get; }
}
