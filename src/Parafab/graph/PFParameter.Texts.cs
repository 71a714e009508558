/*
 * Maps a parameter's data type to fixed words, one switch per table, reading nothing but m_type. A
 * type without an arm gives an empty string, not an error, and the tables cover different types:
 * Vector3, for instance, has a word only in valueTypeString.
 */
namespace PF.Graph;

public partial class PFParameter
{
    /// <summary>
    /// Option shares the word of Int, so the text cannot be turned back into a single DataType.
    /// </summary>
    public string dataTypeAsString() => m_type switch
    {
        DataType.Float => "float",
        DataType.Int => "int",
        DataType.Bool => "bool",
        DataType.Mesh => "Mesh",
        DataType.Option => "int",
        DataType.Color => "color",
        DataType.FloatList => "floatlist",
        _ => "",
    };

    public string valueTypeString() => m_type switch
    {
        DataType.Float => "FloatVal",
        DataType.Int => "IntVal",
        DataType.Bool => "boolval",
        DataType.Mesh => "Mesh",
        DataType.Vector3 => "Vector3",
        DataType.Option => "Intval",
        DataType.Color => "Color",
        DataType.FloatList => "FloatList",
        _ => "",
    };

    public string returnString() => m_type switch
    {
        DataType.Float => "0",
        DataType.Int => "0",
        DataType.Bool => "true",
        DataType.Mesh => "null",
        DataType.Option => "0",
        _ => "",
    };
}
