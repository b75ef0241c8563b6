/*
 * Describes one stored record; FieldNames[i] and FieldTypes[i] belong together, in the order the
 * values are stored.
 */
namespace Huebook.Engine.Bundles;

internal sealed class SchemaType
{
    public string Name = "";
    public string[] FieldNames = [];
    public SchemaRef[] FieldTypes = [];
}
