namespace PF.Lang;

/// <summary>A table function: argument values in, one value out. Missing arguments read as 0.</summary>
public delegate double ExpressionDelegate(double[] p);

/// <summary>The same over a comma list: one value per element.</summary>
public delegate double[]? MultiResultDelegate(double[] p);
