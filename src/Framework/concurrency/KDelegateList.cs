namespace Orvex;

/// <summary>A list of delegates whose empty entries are skipped when they are called.</summary>
public class KDelegateList<T> : List<T?> where T : class
{
    private static readonly bool s_isDelegate = typeof(Delegate).IsAssignableFrom(typeof(T));

    public delegate void DelegateListAction(T item);

    public KDelegateList()
    {
        if (!s_isDelegate) throw new ArgumentException(typeof(T).Name + " is not a delegate type");
    }

    /// <summary>Calls the action for every present entry; the length is read again at every step.</summary>
    public void EachNotNull(DelegateListAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < Count; i++)
        {
            var item = this[i];
            if (item is not null) action(item);
        }
    }
}
