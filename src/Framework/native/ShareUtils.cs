using System.Numerics;
using System.Runtime.Serialization;
using Engine;
using Engine.UI;

/// <summary>Scene-tree helpers for the user-interface code (grids, recursive scale and visibility, child walks) and time and angle conversions.</summary>
public static class ShareUtils
{
    /// <summary>A callback that gets one scene object.</summary>
    public delegate void CallBackFun(SceneObject obj);

    /// <summary>Creates a scene object with the given components under <paramref name="parent"/>; nothing when there is no parent.</summary>
    public static SceneObject? NewDontDestroyObject(string name, Transform? parent, params Type[] components)
    {
        if (parent is null || parent.IsDestroyed) return null;
        foreach (var type in components)
        {
            if (type is null || !typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            {
                throw new ArgumentException("Not a component type that can be added: " + type, nameof(components));
            }
        }

        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        foreach (var type in components) obj.AddComponent((Component)Activator.CreateInstance(type)!);
        return obj;
    }

    /// <summary>Makes the grid show exactly <paramref name="needNum"/> children, made from <paramref name="item"/> when it has too few, then lays it out.</summary>
    public static void SetGridShowNum(UIGrid grid, SceneObject item, int needNum, float scale)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var t = grid.Transform;
        int n = t.ChildCount;
        if (needNum < n)
        {
            for (int i = 0; i < n; i++)
            {
                var child = t.GetChild(i).SceneObject;
                if (i < needNum)
                {
                    if (!child.ActiveSelf) Show(child, scale);
                }
                else
                {
                    child.SetActive(false);
                }
            }
        }
        else if (needNum > n)
        {
            ArgumentNullException.ThrowIfNull(item);
            for (int i = 0; i < n; i++)
            {
                var child = t.GetChild(i).SceneObject;
                if (!child.ActiveSelf) Show(child, scale);
            }

            for (int i = n; i < needNum; i++)
            {
                var copy = SceneObject.Instantiate(item, t);
                copy.Transform.LocalPosition = Vector3.Zero;
                copy.Transform.LocalScale = new Vector3(scale, scale, 1);
            }
        }
        else
        {
            for (int i = 0; i < n; i++) Show(t.GetChild(i).SceneObject, scale);
        }

        grid.Reposition();
    }

    public static void SetAllChildScale(SceneObject? obj, Vector3 scale)
    {
        if (obj is null || obj.IsDestroyed) return;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            child.LocalScale = scale;
            SetAllChildScale(child.SceneObject, scale);
        }
    }

    public static void SetAllChildActive(SceneObject? obj, bool isActive)
    {
        if (obj is null || obj.IsDestroyed) return;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            child.SceneObject.SetActive(isActive);
            SetAllChildActive(child.SceneObject, isActive);
        }
    }

    /// <summary>Calls <paramref name="callBack"/> on every descendant, depth first; stops at a child that is gone.</summary>
    public static void SetAllChild(Transform? check, CallBackFun callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        if (check is null || check.IsDestroyed) return;
        for (int i = 0; i < check.ChildCount; i++)
        {
            var child = check.GetChild(i);
            if (child is null || child.IsDestroyed) return;
            callBack(child.SceneObject);
            SetAllChild(child, callBack);
        }
    }

    /// <summary>The local date and time of a Unix time in seconds.</summary>
    public static DateTime UnixTimeToWindowsTime(long unixTime) => UnixTimeToWindowsTime(unixTime, TimeZoneInfo.Local);

    internal static DateTime UnixTimeToWindowsTime(long unixTime, TimeZoneInfo zone)
    {
        // Converted with the offset in force at that time, so summer time and changed zone rules count.
        var utc = DateTime.UnixEpoch.AddTicks(unixTime * TimeSpan.TicksPerSecond);
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, zone), zone == TimeZoneInfo.Local ? DateTimeKind.Local : DateTimeKind.Unspecified);
    }

    /// <summary>A deep copy through serialisation; the type must be serialisable ([Serializable] or [DataContract]).</summary>
    public static T Clone<T>(T obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        var type = obj.GetType();
        #pragma warning disable SYSLIB0050 // the serialisable flag is only read, to refuse types not meant to be copied
        bool serializable = (type.Attributes & System.Reflection.TypeAttributes.Serializable) != 0;
#pragma warning restore SYSLIB0050
        if (!serializable && type.GetCustomAttributes(typeof(DataContractAttribute), false).Length == 0)
        {
            throw new ArgumentException("Type " + type.FullName + " is not serialisable.", nameof(obj));
        }

        var serializer = new DataContractSerializer(type, new DataContractSerializerSettings { PreserveObjectReferences = true });
        using var stream = new MemoryStream();
        serializer.WriteObject(stream, obj);
        stream.Position = 0;
        return (T)serializer.ReadObject(stream)!;
    }

    /// <summary>Wraps once into -360..360, then clamps into [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        else if (angle > 360f) angle -= 360f;
        if (angle < min) return min;
        return angle > max ? max : angle;
    }

    private static void Show(SceneObject child, float scale)
    {
        child.SetActive(true);
        child.Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
