namespace Ambrel.Privacy;

/// <summary>Consent statuses as typed properties in the data service's default local container.</summary>
public sealed class DataServiceConsentStatusData : IConsentStatusData
{
    public const string MissingDataServiceMessage =
        "DataServiceConsentStatusData requires Data module that is not installed. Either install Data module or change '$consentStatusDataTypeName' in '$ConsentConfigNode'.";

    private readonly IDataService dataService;

    /// <exception cref="InvalidOperationException">The framework has no data service.</exception>
    public DataServiceConsentStatusData()
    {
        dataService = Core.Data ?? throw new InvalidOperationException(MissingDataServiceMessage);
    }

    private string ContainerKey => dataService.DefaultLocalContainerKey;

    public Task WaitForInitialization()
    {
        var key = ContainerKey;
        if (dataService.IsContainerInitialized(key))
            return Task.CompletedTask;
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnInitialized(string container)
        {
            if (container != key)
                return;
            dataService.ContainerInitialized -= OnInitialized;
            ready.TrySetResult();
        }
        dataService.ContainerInitialized += OnInitialized;
        return ready.Task;
    }

    public ConsentStatus GetConsentStatus(ConsentType consentType) =>
        Validate() ? dataService.GetProperty(ContainerKey, ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType), ConsentStatus.Unknown) : ConsentStatus.Unknown;

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (Validate())
            dataService.SetProperty(ContainerKey, ConsentStatusDataUtility.GetConsentStatusPrefKey(consentType), consentStatus);
    }

    public Task<bool> SaveConsentStatuses()
    {
        var saved = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        dataService.SaveContainer(ContainerKey, success => saved.TrySetResult(success));
        return saved.Task;
    }

    private bool Validate()
    {
        if (!string.IsNullOrEmpty(ContainerKey))
            return true;
        Log.ErrorFormat("{0} requires '{1}' to be set. Setting/Getting status of consents will not work.", nameof(DataServiceConsentStatusData), "DefaultLocalContainerKey");
        return false;
    }
}
