/*
 * Takes the place of a drawing turtle so that script tests can compare text instead of geometry.
 * Each verb hands its name and arguments to Add, which formats them into one entry of Calls, and
 * ToString joins the entries in call order. Nothing is computed, so the text shows the arguments
 * just as the interpreter passed them.
 */
using System.Globalization;
using Engine;
using PF.Lang;

namespace Parafab.Tests.Lang;

/// <summary>Records every verb a script calls, as "verb(arg,arg,…)" with invariant numbers.</summary>
internal sealed class RecordingTurtle : IShapeTurtle
{
    public List<string> Calls { get; } = new();

    public override string ToString() => string.Join(" ", Calls);

    private void Add(string verb, params object[] args) =>
        Calls.Add(verb + "(" + string.Join(",", args.Select(Format)) + ")");

    /// <summary>
    /// The float arm has to come before IFormattable, which float also implements; "R" gives text
    /// that reads back as the same float. Strings reach the last arm.
    /// </summary>
    private static string Format(object a) => a switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        Vector2 v => "(" + Format(v.x) + "," + Format(v.y) + ")",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a.ToString() ?? "",
    };

    public void left(float l) => Add("left", l);
    public void right(float l) => Add("right", l);
    public void turnl(float degs) => Add("turnl", degs);
    public void turnr(float degs) => Add("turnr", degs);
    public void dir(float degs) => Add("dir", degs);
    public void fwd(float l, float d) => Add("fwd", l, d);
    public void back(float l, float d) => Add("back", l, d);
    public void movfwd(float l) => Add("movfwd", l);
    /// <summary>
    /// Overloads share a verb, so only the argument count in the entry tells which one was called.
    /// </summary>
    public void movfwd(float l, float d) => Add("movfwd", l, d);
    public void mov(float x, float y) => Add("mov", x, y);
    public void drw(float x, float y) => Add("drw", x, y);
    public void rmov(float dx, float dy) => Add("rmov", dx, dy);
    public void rdrw(float dx, float dy) => Add("rdrw", dx, dy);
    public void arcl(float degs, float radius, int segs) => Add("arcl", degs, radius, segs);
    public void arcl(float degs, float radius, int segs, float perAngle, int min) => Add("arcl", degs, radius, segs, perAngle, min);
    public void arcr(float degs, float radius, int segs) => Add("arcr", degs, radius, segs);
    public void arcr(float degs, float radius, int segs, float perAngle, int min) => Add("arcr", degs, radius, segs, perAngle, min);
    public void bezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int segs) => Add("bezier", a, b, c, d, segs);
    public void molding(string type, Vector2 a, Vector2 b, int segs, float tension) => Add("molding", type, a, b, segs, tension);
    public void newp() => Add("newp");
    public void colllider() => Add("colllider");
    /// <summary>
    /// Constant, so a recorded run is never cut short by a limit of the turtle's own.
    /// </summary>
    public bool exhausted => false;
}
