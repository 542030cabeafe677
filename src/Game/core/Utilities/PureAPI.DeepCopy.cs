public static partial class PureAPI
{
    /// <summary>
    /// A new, independent copy of obj's whole object graph (null for null), field by field. A delegate, pointer,
    /// handle, thread, stream, scene object or component in the graph makes the copy fail with NotSupportedException.
    /// </summary>
    public static T? DeepCopyByReflect<T>(T? obj)
    {
        if (obj is null) return default;
        return (T)ObjectGraphCopy.Copy(obj);
    }
}
