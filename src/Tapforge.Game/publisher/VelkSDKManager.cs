using Tapforge.Engine.Scene;
using Tapforge.Game.Toolkit;

namespace Tapforge.Game.Publisher;

/// <summary>
/// Root of the publisher layer: survives scene loads, registers the analytics and ads facades
/// found among its children, publishes the configuration and watches the connection.
/// </summary>
public sealed class VelkSDKManager : Component
{
    public const string VelkADS_KEY = "VelkADS";
    public const string VelkSDK_DEBUG_KEY = "VelkSDK_DEBUG";

    /// <summary>Which publisher back end the game targets.</summary>
    public enum SDK
    {
        Noun = 0,
        VelkSDK = 1,
        ZEPRA = 2,
        TOLVIN = 3,
        MERSKA = 4,
    }

    private Action? _onReConnectToInternet;

    public static VelkSDKManager? inst { get; private set; }

    public static VelkSDKConfig? Config { get; private set; }

    public static AnalyticsManager? AnalyticsManager { get; private set; }

    public static AdsManager? AdsManager { get; private set; }

    public static bool IsInternetConnected { get; private set; }

    public SDK sdk = SDK.Noun;
    public bool integrateAds = true;
    public bool velkAds;
    public VelkSDKConfig? msConfig;
    public SceneObject? noInternetCanvas;
    public bool debuggable;
    internal bool? _lastInternetCheckState;

    /// <summary>Raised once per return of the connection after a check found it lost.</summary>
    public event Action? OnReConnectToInternet
    {
        add => _onReConnectToInternet += value;
        remove => _onReConnectToInternet -= value;
    }

    public bool IsAdsIntegrated
    {
        get
        {
            var integrated = integrateAds && sdk != SDK.VelkSDK;
            if (!integrated && velkAds) velkAds = false;
            return integrated;
        }
    }

    protected override void Awake()
    {
        if (inst != null && !inst.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        Config = msConfig;
        inst = this;
        AnalyticsManager = SceneObject.GetComponentInChildren<AnalyticsManager>(true);
        AdsManager = SceneObject.GetComponentInChildren<AdsManager>(true);
        SceneObject.KeepAcrossLoads();
    }

    protected override void Start()
    {
        if (sdk != SDK.Noun) InvokeRepeating(InternetChecker, 0f, 1f);
    }

    /// <summary>One connectivity check: updates the state, raises the reconnect edge, shows or hides the no-internet screen.</summary>
    internal void InternetChecker()
    {
        var connected = MyTools.CheckInternet(false);
        IsInternetConnected = connected;
        if (connected && _lastInternetCheckState == false) _onReConnectToInternet?.Invoke();
        _lastInternetCheckState = connected;
        noInternetCanvas?.SetActive(!connected);
    }

    public void ChangeSDK()
    {
    }

    internal static void ResetStatics()
    {
        inst = null;
        Config = null;
        AnalyticsManager = null;
        AdsManager = null;
        IsInternetConnected = false;
    }
}
