namespace Orvex;

/// <summary>How a load completes: in a later frame, or before the load call returns.</summary>
public enum LoaderMode
{
    Async = 0,
    Sync = 1,
}
