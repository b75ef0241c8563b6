/*
 * Adds one string field to those inherited from StoredRecord.
 */
namespace Huebook.Engine.Tests.Bundles;

public sealed class StoredRecordWithNumbers : StoredRecord
{
    public string palette = "";
}
