using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Account;

/// <summary>The options panel of the settings screen.</summary>
public class OptionsPanelScreen : Singleton<OptionsPanelScreen>;
