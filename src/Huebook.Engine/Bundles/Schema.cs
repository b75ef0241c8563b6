/*
 * Holds the stored record types; SchemaRef.Record indexes Types, and ReadRoot starts at entry 0.
 */
namespace Huebook.Engine.Bundles;

internal sealed class Schema
{
    public SchemaType[] Types = [];
}
