/*
 * Keeps the isEditing marks of an object, its parameters and its handles; the stop methods clear
 * marks first and sync the replicants afterwards.
 */
using Engine;

namespace PF.Graph;

// Editing marks. Ending an edit hands the geometry controls and handles to every replicant.
public partial class PFParametricObject
{
    public void parameterEditClicked(PFParameter p)
    {
        Log.Info("Parameter edit clicked: " + p.m_name);
        isEditing = false;
        stopEditingAllParameters();
        stopEditingAllHandles();
        // Set last, since the stop call above clears p as well; the replicant sync has already run
        // by then.
        p.isEditing = true;
    }

    public void doneEditing()
    {
        isEditing = false;
        stopEditingAllParameters();
        stopEditingAllHandles();
    }

    public void stopEditingAllParameters()
    {
        foreach (var p in parameters) p.isEditing = false;
        syncAllReplicantsControls();
    }

    public void stopEditingAllHandles()
    {
        foreach (var h in handles) h.isEditing = false;
        syncAllReplicantsHandles();
    }

    public void stopEditingAllHandlesExcept(PFHandle handle)
    {
        // Matches by reference, so null clears all handles, and the spared one keeps whatever mark
        // it had.
        foreach (var h in handles)
            if (!ReferenceEquals(h, handle)) h.isEditing = false;
        syncAllReplicantsHandles();
    }
}
