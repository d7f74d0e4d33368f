using Engine;

/// <summary>Integer ids for plain objects: hands out ids from 100 on and remembers the object under its id.</summary>
public static class CObjectPool
{
    private const int FirstId = 100;

    public static readonly Dictionary<int, object> Objects = [];

    public static int ObjectIdGenerator = FirstId;

    static CObjectPool() => ProcessState.RegisterReset(() =>
    {
        Objects.Clear();
        ObjectIdGenerator = FirstId;
    });

    /// <summary>The next id (100, 101, …).</summary>
    public static int GetObjectId() => ObjectIdGenerator++;

    public static void SetObject(int uid, object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Objects[uid] = obj;
    }

    /// <summary>A new T stored under the next id.</summary>
    public static T CreateObject<T>(out int objectId) where T : new()
    {
        var obj = new T();
        objectId = GetObjectId();
        Objects[objectId] = obj!;
        return obj;
    }

    public static void RemoveObject(int uid) => Objects.Remove(uid);
}
