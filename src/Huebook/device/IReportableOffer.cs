namespace Huebook.Device;

/// <summary>A cross-promotion offer as far as reports need it.</summary>
public interface IReportableOffer
{
    string Title { get; }
    string ImageFileName { get; }
    string TargetPackage { get; }
}
