using System.Runtime.CompilerServices;
using System.Text;

namespace FastCollections
{
    /// <summary>
    /// An array stack without range checks: Pop, Peek and the indexer trust the caller to stay below Count.
    /// </summary>
    public sealed class FastStack<T>
    {
        public const int DefaultCapacity = 8;

        private static readonly bool s_isValueType = typeof(T).IsValueType;

        private T[] innerArray = null!;

        public FastStack()
            : this(DefaultCapacity)
        {
        }

        public FastStack(int StartCapacity)
        {
            Capacity = Math.Max(0, StartCapacity);
            Initialize();
        }

        /// <summary>Number of items; slots 0 to Count - 1 hold them, bottom first.</summary>
        public int Count { get; private set; }

        /// <summary>Length of the storage.</summary>
        public int Capacity { get; private set; }

        /// <summary>Whether items are copied values rather than shared objects.</summary>
        public bool IsValueType => s_isValueType;

        public T this[int index]
        {
            get => innerArray[index];
            set => innerArray[index] = value;
        }

        private void Initialize() => innerArray = new T[Capacity];

        public void Push(T item)
        {
            EnsureCapacity();
            innerArray[Count] = item;
            Count++;
        }

        /// <summary>The top item; its slot keeps no reference afterwards.</summary>
        public T Pop()
        {
            int top = Count - 1;
            var item = innerArray[top];
            if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) innerArray[top] = default!;
            Count = top;
            return item;
        }

        public T Peek() => innerArray[Count - 1];

        /// <summary>Whether an item equal to item is stored, looking from the top down.</summary>
        public bool Contains(T item)
        {
            var comparer = EqualityComparer<T>.Default;
            for (int i = Count - 1; i >= 0; i--)
            {
                if (comparer.Equals(innerArray[i], item)) return true;
            }
            return false;
        }

        public void EnsureCapacity() => EnsureCapacity(Count + 1);

        public void EnsureCapacity(int min)
        {
            if (Capacity >= min) return;
            Capacity = Math.Max(Capacity * 2, min);
            var next = new T[Capacity];
            Array.Copy(innerArray, next, Count);
            innerArray = next;
        }

        public void Clear()
        {
            if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(innerArray, 0, Count);
            Count = 0;
        }

        /// <summary>Forgets the items without touching their slots.</summary>
        public void FastClear() => Count = 0;

        public override string ToString()
        {
            string name = GetType().ToString();
            if (Count <= 0) return name;
            var text = new StringBuilder(name).Append(": ");
            for (int i = 0; i < Count; i++)
            {
                if (i > 0) text.Append(", ");
                text.Append(innerArray[i]);
            }
            return text.ToString();
        }
    }
}
