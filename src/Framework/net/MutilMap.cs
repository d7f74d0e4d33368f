namespace Frame.Game.Utility;

/// <summary>A map from a key to the list of values added under it.</summary>
public class MutilMap<K, V> where K : notnull
{
    private readonly Dictionary<K, List<V>> _dictionary = [];

    /// <summary>Appends a value to the key's list (a value may be listed several times).</summary>
    public void Add(K key, V value) => this[key].Add(value);

    public IEnumerable<K> Keys => _dictionary.Keys;

    /// <summary>The key's list; a key without one gets a new empty list, so the result is never null.</summary>
    public List<V> this[K key]
    {
        get
        {
            if (!_dictionary.TryGetValue(key, out var list))
            {
                list = [];
                _dictionary[key] = list;
            }

            return list;
        }
    }
}
