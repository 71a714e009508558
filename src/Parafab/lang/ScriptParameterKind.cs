namespace PF.Lang;

/// <summary>The data types of a parameter that a script's "set" tells apart; None when there is no such parameter.</summary>
public enum ScriptParameterKind { None, Float, Int, Bool, String, CustomOption, Other }
