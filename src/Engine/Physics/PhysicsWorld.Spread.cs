using Jitter2.Dynamics;
using Parallel = Jitter2.Parallelization.Parallel;

namespace Engine;

internal static partial class PhysicsWorld
{
    /// <summary>
    /// The per-body work of a step with many bodies awake on their own, on the library's worker
    /// threads while they are awake: as the step starts, those bodies are taken and the plain ones
    /// (nothing asked of them by a script) get their gravity; as it ends, the plain bodies
    /// (dynamic, at the root of the scene, nothing asked of them) are finished and written back.
    /// Whatever else needs doing, or touches shared lists and sets, is done in order on the
    /// world's thread. The worker side reads nothing of the world but the bodies and transforms
    /// it is handed.
    /// </summary>
    private sealed class SpreadWork
    {
        private readonly State m_State;
        private readonly Action<Parallel.Batch> m_TakeBatch;
        private readonly Action<Parallel.Batch> m_WriteBatch;
        private float m_Dt;
        private Kicks m_Kicks;
        private int m_Taken = -1, m_Written = -1; // the steps whose start and end ran here
        private int m_Epoch;

        // The start: the library's awake bodies as the step was asked for, and what became of each.
        private RigidBody?[] m_Active = new RigidBody?[64];
        private Rigidbody?[] m_Slots = new Rigidbody?[64];
        private bool[] m_Plain = new bool[64];
        private int m_ActiveCount;

        // The end: indices into the awake list; i for a body left whole to the world's thread, ~i for one whose contacts are still to be noted.
        private int[] m_Rest = new int[64];
        private int m_RestCount;
        internal volatile bool carries;

        internal SpreadWork(State state)
        {
            m_State = state;
            m_TakeBatch = Take;
            m_WriteBatch = Write;
        }

        /// <summary>Before the step: the bodies to take as it starts.</summary>
        internal void TakeActive(ReadOnlySpan<RigidBody> active, float dt, in Kicks kicks)
        {
            int n = active.Length;
            if (m_Active.Length < n)
            {
                int size = Math.Max(n, m_Active.Length * 2);
                m_Active = new RigidBody?[size];
                m_Slots = new Rigidbody?[size];
                m_Plain = new bool[size];
            }
            for (int i = 0; i < n; i++) m_Active[i] = active[i];
            m_ActiveCount = n;
            m_Dt = dt;
            m_Kicks = kicks;
        }

        /// <summary>The library's start of step.</summary>
        internal void Start(Jitter2.TimeStep step)
        {
            var s = m_State;
            if (m_ActiveCount == 0 || m_Taken == s.stepStamp) return;
            Parallel.ForBatch(0, m_ActiveCount, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount, m_TakeBatch, true);
            Collect();
        }

        /// <summary>After the step: when the library skipped it, the bodies are taken here all the same.</summary>
        internal void PrepareIfSkipped()
        {
            if (m_ActiveCount == 0 || m_Taken == m_State.stepStamp) return;
            Take(new Parallel.Batch(0, m_ActiveCount));
            Collect();
        }

        private void Take(Parallel.Batch batch)
        {
            var s = m_State;
            int stamp = s.stepStamp;
            for (int j = batch.Start; j < batch.End; j++)
            {
                var body = m_Active[j]!;
                m_Active[j] = null;
                m_Slots[j] = null;
                if (body.Tag is not Rigidbody rb || rb.m_Body == null || rb.m_Stamp == stamp) continue;
                rb.m_Stamp = stamp;
                rb.m_Prepared = stamp;
                m_Slots[j] = rb;
                bool plain = Same(rb.m_PendingDeltaV, Vector3.zero) && Same(rb.m_PendingDeltaW, Vector3.zero) && rb.m_MoveTarget == null && rb.m_RotateTarget == null;
                m_Plain[j] = plain;
                if (plain) Fall(s, rb, body, false, m_Kicks);
            }
        }

        /// <summary>The taken bodies join the awake list in the library's order; the others than plain are prepared here.</summary>
        private void Collect()
        {
            var s = m_State;
            for (int j = 0; j < m_ActiveCount; j++)
            {
                var rb = m_Slots[j];
                if (rb == null) continue;
                m_Slots[j] = null;
                s.awake.Add(rb);
                if (!m_Plain[j]) BeforeStep(s, rb, m_Dt, false, m_Kicks);
            }
            m_ActiveCount = 0;
            m_Taken = s.stepStamp;
        }

        internal bool WroteInStep(int stamp) => m_Written == stamp;

        internal ReadOnlySpan<int> Rest()
        {
            var rest = m_Rest.AsSpan(0, m_RestCount);
            rest.Sort(static (a, b) => (a < 0 ? ~a : a).CompareTo(b < 0 ? ~b : b));
            return rest;
        }

        /// <summary>The library's end of step.</summary>
        internal void End(Jitter2.TimeStep step)
        {
            var s = m_State;
            if (m_Taken != s.stepStamp || m_Written == s.stepStamp) return;
            int n = s.awake.Count;
            if (m_Rest.Length < n) m_Rest = new int[Math.Max(n, m_Rest.Length * 2)];
            m_RestCount = 0;
            carries = false;
            m_Epoch = s.contactEpoch;
            Parallel.ForBatch(0, n, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount, m_WriteBatch, true);
            m_Written = s.stepStamp;
        }

        private void Write(Parallel.Batch batch)
        {
            var awake = m_State.awake;
            int stamp = m_State.stepStamp;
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
                if (rb.m_Prepared == stamp) AfterStep(rb, m_Kicks);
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
