/*
 * Supplies plain data types with public fields for the data tests: ITrack is implemented through a
 * base class, a nested class, a generic class and classes in other namespaces, and the holders
 * keep tracks singly and in lists.
 */
using System.Numerics;

namespace Orvel.Tests.Data.Configs
{
    public interface ITrack
    {
    }

    public abstract class TrackBase : ITrack
    {
        public float speed;
    }

    public class LineTrack : TrackBase
    {
        public Vector3 direction;
    }

    public class CurveTrack : TrackBase
    {
        /// <summary>
        /// Starts at 2, and marks starts with one element, so a field left alone can be told from
        /// one set to 0 or to an empty list.
        /// </summary>
        public float radius = 2f;
        public List<int> marks = [9];
    }

    public class Holder
    {
        public ITrack? track;
        public LineTrack? line;
        public List<ITrack> tracks = [];
        public string name = "unnamed";
    }

    public class Outer
    {
        public class Nested : ITrack
        {
            public int value;
        }
    }

    public class Wrapper<T> : ITrack
    {
        public T? item;
    }

    /// <summary>Registered but no track.</summary>
    public class NotATrack
    {
        public int value;
    }

    public class BulletConfig
    {
        public int id;
        public List<ITrack> actions = [];
    }

    public class Poses
    {
        public Vector2 flat;
        public Vector3 position;
        public Vector4 tint;
        public Quaternion rotation;
        public Vector3? optional;
    }

    namespace Deeper
    {
        public class DeepTrack : ITrack
        {
        }
    }
}

namespace Orvel.Tests.Data.Unregistered
{
    public class StrayTrack : Configs.ITrack
    {
    }
}

namespace Orvel.Tests.Data.ConfigsElsewhere
{
    /// <summary>
    /// The namespace starts with the same characters as Orvel.Tests.Data.Configs without lying
    /// inside it, so a bare string prefix test would match it.
    /// </summary>
    public class LookAlikeTrack : Configs.ITrack
    {
    }
}
