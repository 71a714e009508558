using Engine;
using PF.Generators;
using DataType = PF.Graph.PFParameter.DataType;
using ParameterType = PF.Graph.PFParameter.ParameterType;

namespace PF.Graph;

// Moving objects into and out of groups. Every connection and relation that would cross the group
// boundary is routed through a parameter of the grouper: a pass-through input for connections, an
// interface parameter related to both sides for relations.
public partial class PFParametricObject
{
    private static readonly string[] SizeNames = { "SizeX", "SizeY", "SizeZ" };

    /// <summary>Makes this object the groupee's grouper; the groupee is listed once.</summary>
    public void addGroupee(PFParametricObject po)
    {
        po.grouper = this;
        po.grouperKey = m_guid;
        if (!Groupees.Contains(po)) Groupees.Add(po);
    }

    public void attachToGrouperPO(PFParametricObject grouper_po) => grouper_po.addGroupee(this);

    public bool isCurrentGrouper() => m_generator is Grouper && model != null && ReferenceEquals(model.currentWorkingGroupPO, this);

    /// <summary>
    /// The objects given and those gathered for grouping upstream of each, without repeats, in
    /// the order they are first met; given objects not gathered by any come last.
    /// </summary>
    private static List<PFParametricObject> GroupingSet(List<PFParametricObject> given)
    {
        var set = new List<PFParametricObject>();
        foreach (var po in given)
            foreach (var s in po.gatherSubnodes_SelectedOrHidden())
                if (!set.Contains(s)) set.Add(s);
        foreach (var po in given)
            if (!set.Contains(po)) set.Add(po);
        return set;
    }

    /// <summary>
    /// The parameters outside the set that its objects' geometry and position controls are
    /// related to, leaving out the grouper's own and those inside a grouper that is the related object.
    /// </summary>
    private static List<PFParameter> OutsideRelatedParameters(List<PFParametricObject> set, PFParametricObject grouper)
    {
        var found = new List<PFParameter>();
        foreach (var po in set)
        {
            if (po.geometryControls == null) continue;
            var scanned = new List<PFParameter>();
            Controls(po.geometryControls, scanned);
            if (po.positionControls != null) Controls(po.positionControls, scanned);
            foreach (var p in scanned)
                foreach (var r in p.relations)
                {
                    var x = r.getRelatedTo(p);
                    var xo = OwnerOf(x);
                    if (x == null || found.Contains(x)) continue;
                    if (xo != null && (set.Contains(xo) || ReferenceEquals(xo, grouper) || ReferenceEquals(xo.grouper, po))) continue;
                    found.Add(x);
                }
        }
        return found;
    }

    private static void Controls(PFNode node, List<PFParameter> into)
    {
        if (node.children == null) return;
        foreach (var c in node.children)
            if (c is PFParameter p) into.Add(p);
    }

    /// <summary>
    /// The expression that gives <paramref name="to"/> its value when <paramref name="from"/>
    /// changes, whichever end of the relation each is.
    /// </summary>
    private static string? ExpressionFromTo(PFRelation r, PFParameter from) =>
        ReferenceEquals(r.pA, from) ? r.expression_AB : r.expression_BA;

    private static string? Rekey(string? expression, PFParameter oldP, PFParameter newP) =>
        expression?.Replace(oldP.guidAsEpressionKey, newP.guidAsEpressionKey, StringComparison.Ordinal);

    /// <summary>
    /// Relates <paramref name="m"/> to the interface <paramref name="p"/> that stands for
    /// <paramref name="x"/>: the new relation carries the former relation's expressions in both
    /// directions, with x's key turned into p's. As p follows x one to one, m follows p as it
    /// followed x, and the other way round.
    /// </summary>
    private static void RelateThrough(IPFModel m, PFParameter p, PFParameter mp, PFParameter x, PFRelation former, bool interfaceFirst)
    {
        var rel = interfaceFirst ? m.relate(p, mp) : m.relate(mp, p);
        if (rel == null) return;
        var xToM = Rekey(ExpressionFromTo(former, x), x, p);
        var mToX = Rekey(ExpressionFromTo(former, mp), x, p);
        if (interfaceFirst) { rel.expression_AB = xToM; rel.expression_BA = mToX; }
        else { rel.expression_AB = mToX; rel.expression_BA = xToM; }
    }

    private static bool IsIdentityTie(PFRelation r, PFParameter a, PFParameter b) =>
        Compact(ExpressionFromTo(r, a)) == a.guidAsEpressionKey && Compact(ExpressionFromTo(r, b)) == b.guidAsEpressionKey;

    private static string Compact(string? e) => e == null ? "" : string.Concat(e.Where(c => !char.IsWhiteSpace(c)));

    private static void TakeValues(PFParameter to, PFParameter from)
    {
        to.val = from.val;
        to.intval = from.intval;
        to.boolval = from.boolval;
    }

    /// <summary>
    /// Moves the given objects and those gathered upstream of them into this grouper, routing
    /// their outside sources through pass-through inputs and their outside relations through
    /// interface parameters.
    /// </summary>
    public void addGroupees(List<PFParametricObject>? new_groupees)
    {
        if (new_groupees == null || new_groupees.Count == 0) return;
        var set = GroupingSet(new_groupees);
        var m = model;

        foreach (var po in set)
        {
            if (ReferenceEquals(po, this) || (m != null && ReferenceEquals(po, m.currentWorkingGroupPO))) continue;
            if (!string.IsNullOrEmpty(po.grouperKey) && (grouper == null || po.grouperKey != grouper.Guid)) continue;
            po.grouper?.Groupees.Remove(po);
            addGroupee(po);
        }

        var outsideSources = new List<PFParameter>();
        foreach (var po in set)
        {
            foreach (var output in po.getAllOuputs())
            {
                // A pass-through of this grouper fed by the object is no longer needed once it is inside.
                foreach (var pass in output.dependents.Where(d => ReferenceEquals(OwnerOf(d), this)).ToArray())
                {
                    foreach (var d in pass.dependents.ToArray()) d.makeDependentOn(output);
                    pass.makeIndependent();
                    removeParameter(pass);
                }
            }
            foreach (var inp in po.getAllInputs())
            {
                var src = inp.dependsOn;
                var so = OwnerOf(src);
                // A source of this grouper itself is already a pass-through; routing it again would cut it off.
                if (src == null || so == null || set.Contains(so) || ReferenceEquals(so, this)) continue;
                if (!outsideSources.Contains(src)) outsideSources.Add(src);
            }
        }

        foreach (var s in outsideSources)
        {
            // Every consumer that is now inside this group reads through the pass-through, gathered
            // ones too; a consumer that stayed in another group keeps reading the source itself.
            var inside = s.dependents.Where(d => OwnerOf(d) is { } dpo && set.Contains(dpo) && ReferenceEquals(dpo.grouper, this)).ToArray();
            if (inside.Length == 0) continue;
            var pass = addParameter(new PFParameter(s.m_type, ParameterType.Input, s.dependents[0].m_name ?? ""));
            foreach (var d in inside) d.makeDependentOn(pass);
            pass.makeDependentOn(s);
        }

        if (m != null)
        {
            var removed = new List<PFRelation>();
            foreach (var x in OutsideRelatedParameters(set, this))
            {
                var p = (Array.IndexOf(SizeNames, x.m_name) >= 0 ? getParameter(x.m_name) : null)
                    ?? addParameter(new PFParameter(x.m_type, x.m_ptype, x.m_name ?? ""));
                TakeValues(p, x);
                foreach (var r in x.relations.ToArray())
                {
                    var mp = r.getRelatedTo(x);
                    if (mp == null || OwnerOf(mp) is not { } mpo || !set.Contains(mpo)) continue;
                    removed.Add(r);
                    // Every inner end gets its interface relation, or its tie to x would be lost with r.
                    RelateThrough(m, p, mp, x, r, interfaceFirst: true);
                }
                m.relate(p, x);
            }
            foreach (var r in removed) m.unrelate(r);
            m.cleanGraph();
            m.autobuild();
        }
    }

    /// <summary>
    /// Moves the given objects and those gathered upstream of them out of their grouper: their
    /// relations to parameters left behind go through an interface parameter of the grouper.
    /// </summary>
    public void popPOsFromGroup(List<PFParametricObject>? poList)
    {
        if (poList == null || poList.Count == 0) return;
        var set = GroupingSet(poList);
        var g = poList[0].grouper;
        if (g == null) return;
        var m = model ?? g.model ?? poList[0].model;

        if (m != null)
        {
            var removed = new List<PFRelation>();
            foreach (var x in OutsideRelatedParameters(set, g))
            {
                PFParameter? p = null;
                var ends = new List<(PFRelation r, PFParameter mp)>();
                foreach (var r in x.relations)
                {
                    var other = r.getRelatedTo(x);
                    if (other == null) continue;
                    // Only a one-to-one tie makes a grouper parameter a stand-in for x; one tied by
                    // another expression stands for something else and would bend x's relations.
                    if (ReferenceEquals(OwnerOf(other), g) && IsIdentityTie(r, x, other)) p ??= other;
                    else if (!ReferenceEquals(OwnerOf(other), g)) ends.Add((r, other));
                }
                if (p == null)
                {
                    p = g.addParameter(new PFParameter(x.m_type, ParameterType.GeometryControl, (OwnerOf(x)?.Name ?? "") + "_" + x.m_name));
                    TakeValues(p, x);
                }
                foreach (var (r, mp) in ends)
                {
                    // Relations of x to parameters staying where they are keep working untouched.
                    if (OwnerOf(mp) is not { } mpo || !set.Contains(mpo)) continue;
                    RelateThrough(m, p, mp, x, r, interfaceFirst: false);
                    removed.Add(r);
                }
                m.relate(p, x);
            }
            foreach (var r in removed) m.unrelate(r);
        }

        foreach (var po in set)
            if (po.grouper != null && m != null && ReferenceEquals(po.grouper, m.currentWorkingGroupPO)) po.popFromCurrentGroup();
        m?.cleanGraph();
    }

    /// <summary>Moves this object one group level up, routing its links across its old grouper's boundary.</summary>
    public void popFromCurrentGroup()
    {
        var g = grouper;
        if (g == null) return;
        var gg = g.grouper;

        foreach (var inp in getAllInputParameters(false).ToArray())
        {
            var s = inp.dependsOn;
            if (s == null || !ReferenceEquals(OwnerOf(s), g) || s.dependsOn == null) continue;
            var o = s.dependsOn;
            bool onlyThis = s.dependents.Count == 1;
            inp.makeDependentOn(o);
            if (onlyThis)
            {
                s.makeIndependent();
                g.removeParameter(s);
            }
        }

        foreach (var q in getAllOuputs())
        {
            var first = q.dependents.Count > 0 ? q.dependents[0] : null;
            // Only consumers left inside the group need the new input; one outside it already reads this output directly.
            var taken = q.dependents.Where(d => OwnerOf(d) is { } dpo && ReferenceEquals(dpo.grouper, g) && !(model?.isSelected(dpo) ?? false)).ToArray();
            if (taken.Length == 0) continue;
            var t = g.addParameter(new PFParameter(q.m_type, ParameterType.Input, first?.m_name ?? q.m_name ?? ""));
            foreach (var d in taken) d.makeDependentOn(t);
            t.makeDependentOn(q);
        }

        g.Groupees.Remove(this);
        if (gg != null) gg.addGroupee(this);
        else
        {
            grouperKey = null;
            grouper = null;
        }
        model?.autobuild();
    }

    /// <summary>Brings the sources of the groupees' inputs that lie outside this grouper's own group into this group.</summary>
    public void cleanupGrouper()
    {
        foreach (var g in Groupees.ToArray())
            foreach (var inp in g.getAllInputs())
            {
                var so = OwnerOf(inp.dependsOn);
                if (so == null || ReferenceEquals(so, this)) continue;
                if (so.grouper == null || !ReferenceEquals(so.grouper, grouper))
                {
                    // Listed too, so that the grouper generates what names it.
                    so.grouper?.Groupees.Remove(so);
                    addGroupee(so);
                }
            }
    }

    /// <summary>
    /// Puts <paramref name="po"/> into the group of <paramref name="gpr"/>, and with it the
    /// ungrouped objects upstream that feed only it; a source that also feeds others is passed in
    /// through a new input of the grouper of the input's own data type.
    /// </summary>
    public void addGrouperUpstream(PFParametricObject po, PFParametricObject gpr)
    {
        if (po.grouperKey != gpr.Guid)
        {
            if (po.grouper != null && !ReferenceEquals(po.grouper, gpr)) po.grouper.Groupees.Remove(po);
            gpr.addGroupee(po);
        }
        var listed = po.generator?.AllInput_Ps;
        if (listed == null || listed.Count == 0) return;
        foreach (var inp in listed.ToArray())
        {
            var s = inp?.dependsOn;
            var so = OwnerOf(s);
            if (inp == null || s == null || so == null || !string.IsNullOrEmpty(so.grouperKey)) continue;
            if (s.dependents.Count == 1)
            {
                addGrouperUpstream(so, gpr);
                continue;
            }
            var pass = gpr.addParameter(new PFParameter(inp.m_type, ParameterType.Input, inp.m_name ?? ""));
            pass.hasOutputSocket = true;
            inp.makeIndependent();
            inp.makeDependentOn(pass);
            pass.makeDependentOn(s);
        }
    }

    /// <summary>Shows this grouper's groupees alone, or everything ungrouped again.</summary>
    public void toggleGroupeesDisplay()
    {
        groupeesVisible = !groupeesVisible;
        if (model != null)
            foreach (var po in model.parametricObjects)
            {
                if (po == null) continue;
                po.isOpen = po.grouper == null && !groupeesVisible;
            }
        foreach (var g in Groupees) g.isOpen = groupeesVisible;
        isOpen = true;
    }

    /// <summary>The frame of a grouper in a graph view: around its open groupees, reaching this object's own rectangle.</summary>
    public Rect getBoundsRect()
    {
        var r = new Rect(rect.x + rect.width / 2f, rect.y - 200f, 2f * (rect.width + 200f), rect.height + 400f);
        if (Groupees.Count == 0) return r;
        if (float.IsNaN(rect.x)) rect.x = 0f;
        if (float.IsNaN(rect.y)) rect.y = 0f;
        float x = rect.x, y = rect.y, w = rect.width, h = rect.height;
        r = PFUtilities.getBoundaryRectFromPOs(Groupees, 200f);
        float left = x + w / 2f;
        r.width -= left - r.x;
        r.x = left;
        if (r.y > y - 200f)
        {
            r.height += r.y - (y - 200f);
            r.y = y - 200f;
        }
        if (r.y + r.height < y + h + 200f) r.height = y + h + 200f - r.y;
        return r;
    }
}
