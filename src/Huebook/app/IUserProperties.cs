using System.Globalization;
using System.Reflection;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.Json;

namespace Huebook.App;

public interface IUserProperties
{
    bool TermsOfUseAccepted { get; set; }
    bool DoNotShowRateUsDialog { get; set; }
    int TotalImagesPlayed { get; set; }
}
