namespace Orvex;

/// <summary>The part of a window record that the shared window life cycle reads and writes.</summary>
internal interface IUIWindowRecord<TWindow>
    where TWindow : class, IUIWindow
{
    TWindow? Window { get; }

    bool Loading { get; }

    bool StaticUI { get; }

    bool OpenWhenFinish { get; set; }

    object?[]? OpenArgs { get; set; }

    Queue<Action<TWindow, object?[]>> CallbacksWhenFinish { get; }

    Queue<object?[]> CallbacksArgsWhenFinish { get; }
}
