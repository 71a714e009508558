namespace PF.Generators;

/// <summary>The kind of check <see cref="Generator.assertFloatValidity"/> applies.</summary>
public enum ValidityType { Translation = 0, Rotation = 1, Scaling = 2 }
