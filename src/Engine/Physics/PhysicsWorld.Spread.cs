using Jitter2.Dynamics;
using Parallel = Jitter2.Parallelization.Parallel;

namespace Engine;

internal static partial class PhysicsWorld
{
    /// <summary>
    /// At the end of a step on the library's worker threads, while they are still awake: finishes
    /// and writes back the plain bodies (dynamic, at the root of the scene, with no move asked of
    /// them), each on its own. Whatever else needs doing, or touches shared sets, is listed in
    /// order for the serial pass after the step. Runs off the world's thread: it reads nothing of
    /// the world but the bodies and transforms it is given.
    /// </summary>
    private sealed class SpreadWriteBack
    {
        private readonly State m_State;
        private readonly Action<Parallel.Batch> m_Batch;
        private bool m_Wanted;
        private int m_Prepared;
        private Kicks m_Kicks;
        private int m_RanStamp = -1;
        private int m_Epoch;
        // Indices into the awake list: i for a body left whole to the serial pass, ~i for one whose contacts are still to be noted.
        private int[] m_Rest = new int[64];
        private int m_RestCount;
        internal volatile bool carries;

        internal SpreadWriteBack(State state)
        {
            m_State = state;
            m_Batch = Write;
        }

        internal void Prepare(bool threaded, int prepared, in Kicks kicks)
        {
            m_Wanted = threaded;
            m_Prepared = prepared;
            m_Kicks = kicks;
        }

        internal bool RanInStep(int stamp) => m_RanStamp == stamp;

        internal ReadOnlySpan<int> Rest()
        {
            var rest = m_Rest.AsSpan(0, m_RestCount);
            rest.Sort(static (a, b) => (a < 0 ? ~a : a).CompareTo(b < 0 ? ~b : b));
            return rest;
        }

        /// <summary>The library's end of step.</summary>
        internal void Run(Jitter2.TimeStep step)
        {
            if (!m_Wanted) return;
            m_Wanted = false;
            var s = m_State;
            int n = s.awake.Count;
            if (m_Rest.Length < n) m_Rest = new int[Math.Max(n, m_Rest.Length * 2)];
            m_RestCount = 0;
            carries = false;
            m_Epoch = s.contactEpoch;
            Parallel.ForBatch(0, n, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount, m_Batch, true);
            m_RanStamp = s.stepStamp;
        }

        private void Write(Parallel.Batch batch)
        {
            var awake = m_State.awake;
            for (int i = batch.Start; i < batch.End; i++)
            {
                var rb = awake[i];
                var body = rb.m_Body!;
                var t = rb.m_Transform!;
                if (rb.m_MoveTarget != null || rb.m_RotateTarget != null || body.MotionType != MotionType.Dynamic || t.parent != null)
                {
                    m_Rest[Interlocked.Increment(ref m_RestCount) - 1] = i;
                    continue;
                }
                if (i < m_Prepared) AfterStep(rb, m_Kicks);
                int contacts = body.Contacts.Count;
                rb.m_ContactCount = contacts;
                rb.m_ContactEpoch = m_Epoch;
                if (contacts > 0) m_Rest[Interlocked.Increment(ref m_RestCount) - 1] = ~i;
                if (t.childCount > 0) carries = true;
                WriteBack(rb, t);
                rb.m_SyncPos = t.position;
                rb.m_SyncRot = t.rotation;
            }
        }
    }
}
