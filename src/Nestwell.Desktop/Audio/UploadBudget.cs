using System;
using System.Collections.Generic;

namespace Nestwell.Desktop.Audio
{
    /// <summary>
    /// Which uploaded sounds to let go of. The sound device keeps each clip in its own format
    /// (32-bit float stereo, four times our 16-bit mono), so only the recently played ones stay
    /// uploaded: past the byte budget the least recently played clips that no voice is using go,
    /// and come back (a fraction of a millisecond) the next time they are played.
    /// </summary>
    public sealed class UploadBudget<T> where T : class
    {
        readonly long _budget;
        // Least recently played first.
        readonly LinkedList<(T item, long bytes)> _order = new LinkedList<(T item, long bytes)>();
        readonly Dictionary<T, LinkedListNode<(T item, long bytes)>> _nodes = new Dictionary<T, LinkedListNode<(T item, long bytes)>>();

        public UploadBudget(long budgetBytes) { _budget = budgetBytes; }

        /// <summary>Bytes of every item held now.</summary>
        public long Bytes { get; private set; }

        public int Count => _nodes.Count;

        public bool Holds(T item) => _nodes.ContainsKey(item);

        /// <summary>Records a play of the item: a new one is added with its size, a held one becomes the most recent.</summary>
        public void Played(T item, long bytes)
        {
            if (_nodes.TryGetValue(item, out var node))
            {
                _order.Remove(node);
                _order.AddLast(node);
                return;
            }
            _nodes[item] = _order.AddLast((item, bytes));
            Bytes += bytes;
        }

        /// <summary>
        /// Takes out the least recently played items that are not <paramref name="busy"/> until the
        /// rest fit the budget, and hands them back for unloading. Busy items stay even over budget:
        /// a sound is never cut off to save memory.
        /// </summary>
        public List<T> TakeOverBudget(Func<T, bool> busy)
        {
            var gone = new List<T>();
            for (var node = _order.First; node != null && Bytes > _budget;)
            {
                var next = node.Next;
                if (!busy(node.Value.item))
                {
                    _order.Remove(node);
                    _nodes.Remove(node.Value.item);
                    Bytes -= node.Value.bytes;
                    gone.Add(node.Value.item);
                }
                node = next;
            }
            return gone;
        }

        /// <summary>Takes out every item (the device is closing).</summary>
        public List<T> TakeAll()
        {
            var all = new List<T>(_nodes.Keys);
            _order.Clear();
            _nodes.Clear();
            Bytes = 0;
            return all;
        }
    }
}
