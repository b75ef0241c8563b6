/*
 * Lets callers read and change user facts without knowing their storage.
 */
namespace Huebook.App;

public interface IUserProperties
{
    bool TermsOfUseAccepted { get; set; }
    bool DoNotShowRateUsDialog { get; set; }
    int TotalImagesPlayed { get; set; }
}
