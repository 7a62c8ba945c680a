/*
 * Turns changes in node activity into behaviour callbacks and carries out queued destruction.
 * RefreshActivation recomputes activity flags down a subtree, then hands the behaviours of changed
 * nodes to SyncBehaviour, which calls Awake, OnEnable or OnDisable and keeps the update lists and
 * start queue in step. RunUpdates and RunLateUpdates skip behaviours that FlushStarts has not
 * started yet. Exceptions from hooks are reported and the pass goes on when HasErrorHandler is
 * true; otherwise they propagate to the caller.
 */
namespace NumberTrio.Engine.Scene;

// Which behaviours are awake, enabled, started and updated, and what is destroyed at frame end.
// Lists that user code may change while they are walked are never edited in place during the walk:
// new entries are appended past the walked range and removed ones leave a hole compacted afterwards.
public sealed partial class Stage
{
    /// <summary>
    /// A registered behaviour's UpdateIndex is its slot here, or -1 when it has none; null marks a
    /// hole awaiting compaction.
    /// </summary>
    private readonly List<Behaviour?> m_updates = new();
    private readonly List<Behaviour?> m_lateUpdates = new();
    private readonly List<Behaviour> m_startQueue = new();
    /// <summary>
    /// Swapped with m_destroying each round, so requests made by OnDestroy land in the list that is
    /// not being walked.
    /// </summary>
    private List<Node> m_destroyQueue = new();
    private List<Node> m_destroying = new();
    /// <summary>
    /// A stack, because a hook may lead back into RefreshActivation; the nested call then takes a
    /// list of its own.
    /// </summary>
    private readonly Stack<List<Node>> m_scratchLists = new();
    private bool m_updateHoles;
    private bool m_lateUpdateHoles;
    /// <summary>
    /// While true, Unregister only leaves holes, since compacting would shift entries under the
    /// running loop index.
    /// </summary>
    private bool m_walkingUpdates;

    /// <summary>Behaviours updated every frame (for diagnostics and benchmarks).</summary>
    public int UpdatingBehaviourCount => m_updates.Count;

    internal void RefreshActivation(Node node)
    {
        // Without a parent only Root counts as active, so a detached subtree goes inactive.
        bool parentActive = node.Parent is null ? node == Root : node.Parent.ActiveInHierarchyField;
        List<Node> changed = m_scratchLists.Count > 0 ? m_scratchLists.Pop() : new List<Node>();
        CollectActivation(node, parentActive, changed);
        // Flags are all set before any hook runs, so Awake sees its whole subtree active.
        for (int i = 0; i < changed.Count; i++)
        {
            List<Behaviour> behaviours = changed[i].BehaviourList;
            // SyncBehaviour reads the current flags, so a node switched again by an earlier hook
            // is synced to its latest state.
            for (int j = 0; j < behaviours.Count; j++) SyncBehaviour(behaviours[j]);
        }
        changed.Clear();
        m_scratchLists.Push(changed);
    }

    private void CollectActivation(Node node, bool parentActive, List<Node> changed)
    {
        bool active = parentActive && node.ActiveSelf && !node.IsDestroyed && node.Stage == this;
        // A node whose state does not change leaves its subtree unchanged too.
        if (active == node.ActiveInHierarchyField) return;
        node.ActiveInHierarchyField = active;
        changed.Add(node);
        List<Node> children = node.ChildList;
        for (int i = 0; i < children.Count; i++) CollectActivation(children[i], active, changed);
    }

    /// <summary>
    /// Compares the wanted state with Awoken and Running, so a repeated call without a change does
    /// nothing. Awake needs only an active node; OnEnable also needs Enabled.
    /// </summary>
    internal void SyncBehaviour(Behaviour b)
    {
        Node node = b.Node;
        if (node.Stage != this) return;
        if (node.ActiveInHierarchyField && !b.Awoken)
        {
            // Set before the call, so a nested sync cannot run Awake twice and a throwing Awake is
            // not retried.
            b.Awoken = true;
            try
            {
                b.Awake();
            }
            catch (Exception e) when (HasErrorHandler)
            {
                ReportError(e, $"{b.GetType().Name}.Awake");
            }
        }
        // Evaluated after Awake, which may change it: if Awake leaves Enabled false, neither
        // OnEnable nor OnDisable follows.
        bool run = node.ActiveInHierarchyField && b.Enabled;
        if (run && !b.Running)
        {
            // Running and the registration come before OnEnable, so a nested sync that finds the
            // behaviour disabled takes the branch below and undoes both.
            b.Running = true;
            Register(b);
            try
            {
                b.OnEnable();
            }
            catch (Exception e) when (HasErrorHandler)
            {
                ReportError(e, $"{b.GetType().Name}.OnEnable");
            }
        }
        else if (!run && b.Running)
        {
            b.Running = false;
            Unregister(b);
            Routines.StopAll(b);
            try
            {
                b.OnDisable();
            }
            catch (Exception e) when (HasErrorHandler)
            {
                ReportError(e, $"{b.GetType().Name}.OnDisable");
            }
        }
    }

    private void Register(Behaviour b)
    {
        if (b.HasUpdate && b.UpdateIndex < 0)
        {
            b.UpdateIndex = m_updates.Count;
            m_updates.Add(b);
        }
        if (b.HasLateUpdate && b.LateUpdateIndex < 0)
        {
            b.LateUpdateIndex = m_lateUpdates.Count;
            m_lateUpdates.Add(b);
        }
        // Started survives disabling, so enabling again does not queue a second Start.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            m_startQueue.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        if (b.UpdateIndex >= 0)
        {
            // Nulling the slot instead of removing it keeps the indices held by other behaviours
            // valid.
            m_updates[b.UpdateIndex] = null;
            b.UpdateIndex = -1;
            m_updateHoles = true;
        }
        if (b.LateUpdateIndex >= 0)
        {
            m_lateUpdates[b.LateUpdateIndex] = null;
            b.LateUpdateIndex = -1;
            m_lateUpdateHoles = true;
        }
        if (!m_walkingUpdates) CompactUpdateLists();
    }

    private void FlushStarts()
    {
        // Start may create and enable more behaviours; they join this same pass.
        for (int i = 0; i < m_startQueue.Count; i++)
        {
            Behaviour b = m_startQueue[i];
            b.StartQueued = false;
            // A behaviour disabled while queued is skipped; with StartQueued cleared, Register can
            // queue it again when it is next enabled.
            if (!b.Running || b.Started) continue;
            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception e) when (HasErrorHandler)
            {
                ReportError(e, $"{b.GetType().Name}.Start");
            }
        }
        m_startQueue.Clear();
    }

    private void RunUpdates(float dt)
    {
        m_walkingUpdates = true;
        try
        {
            // The count is fixed up front, so a behaviour registered during the walk is first
            // reached by the next one.
            for (int i = 0, n = m_updates.Count; i < n; i++)
            {
                Behaviour? b = m_updates[i];
                if (b is null || !b.Started) continue;
                try
                {
                    b.Update(dt);
                }
                catch (Exception e) when (HasErrorHandler)
                {
                    ReportError(e, $"{b.GetType().Name}.Update");
                }
            }
        }
        finally
        {
            // Reset even when an exception leaves the walk; otherwise Unregister would go on
            // leaving holes uncompacted.
            m_walkingUpdates = false;
            CompactUpdateLists();
        }
    }

    private void RunLateUpdates(float dt)
    {
        m_walkingUpdates = true;
        try
        {
            for (int i = 0, n = m_lateUpdates.Count; i < n; i++)
            {
                Behaviour? b = m_lateUpdates[i];
                if (b is null || !b.Started) continue;
                try
                {
                    b.LateUpdate(dt);
                }
                catch (Exception e) when (HasErrorHandler)
                {
                    ReportError(e, $"{b.GetType().Name}.LateUpdate");
                }
            }
        }
        finally
        {
            m_walkingUpdates = false;
            CompactUpdateLists();
        }
    }

    private void CompactUpdateLists()
    {
        if (m_updateHoles)
        {
            Compact(m_updates, static (b, i) => b.UpdateIndex = i);
            m_updateHoles = false;
        }
        if (m_lateUpdateHoles)
        {
            Compact(m_lateUpdates, static (b, i) => b.LateUpdateIndex = i);
            m_lateUpdateHoles = false;
        }
    }

    /// <summary>
    /// Moves live entries down in order and renumbers them: [A, null, C] becomes [A, C], C's index
    /// goes from 2 to 1, and one tail slot is cut.
    /// </summary>
    private static void Compact(List<Behaviour?> list, Action<Behaviour, int> setIndex)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            Behaviour? b = list[r];
            if (b is null) continue;
            list[w] = b;
            setIndex(b, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal void QueueDestroy(Node node)
    {
        m_destroyQueue.Add(node);
    }

    /// <summary>Finishes destructions requested outside a tick (a tick does this at its end).</summary>
    public void FlushDestroyed()
    {
        if (!IsTicking) ProcessDestroys();
    }

    /// <summary>
    /// Runs at most 16 rounds, so an OnDestroy that keeps queueing nodes cannot loop forever; what
    /// remains stays queued for the next call.
    /// </summary>
    private void ProcessDestroys()
    {
        // OnDestroy may destroy more; those are handled in the next round of the same call.
        for (int round = 0; round < 16 && m_destroyQueue.Count > 0; round++)
        {
            (m_destroying, m_destroyQueue) = (m_destroyQueue, m_destroying);
            for (int i = 0; i < m_destroying.Count; i++)
            {
                Node node = m_destroying[i];
                if (node.Stage != this) continue;
                CallOnDestroy(node);
                // Compared first because SceneLibrary may already have set a new Scene, which the
                // old node's destruction must not clear.
                if (node == Scene) Scene = null;
                // Detached last, so OnDestroy still finds the node in its tree.
                node.DetachForDestroy();
            }
            m_destroying.Clear();
        }
    }

    private void CallOnDestroy(Node node)
    {
        List<Behaviour> behaviours = node.BehaviourList;
        for (int i = 0; i < behaviours.Count; i++)
        {
            Behaviour b = behaviours[i];
            Routines.StopAll(b);
            Timers.CancelAll(b);
            if (!b.Awoken) continue;
            // Pairs one OnDestroy with each Awake: if a parent and then its child are queued, the
            // parent's pass reaches the child's behaviours and the child's own entry does not call
            // them again.
            b.Awoken = false;
            try
            {
                b.OnDestroy();
            }
            catch (Exception e) when (HasErrorHandler)
            {
                ReportError(e, $"{b.GetType().Name}.OnDestroy");
            }
        }
        List<Node> children = node.ChildList;
        for (int i = 0; i < children.Count; i++) CallOnDestroy(children[i]);
    }
}
