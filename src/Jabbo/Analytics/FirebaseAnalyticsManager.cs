/*
 * Turns event records into named parameters by reflection and passes them to the registered
 * analytics service. The record's class name becomes the event name and its field names the
 * parameter names, so renaming either changes what is sent. Until OnFirebaseInitialize runs,
 * events and user properties wait in memory; it then sets the state and flushes both. Screen views
 * and the user id bypass that wait and go straight to the service.
 */
using System.Reflection;
using Jabbo.Account.Core;
using Jabbo.Engine;

namespace Jabbo.Analytics;

/// <summary>
/// The one analytics emitter: turns event records into typed parameters for the analytics service, and holds
/// events and user properties back until the hosted services announce they are initialised.
/// </summary>
public sealed class FirebaseAnalyticsManager : Component
{
    /// <summary>Lifecycle of the connection to the analytics service.</summary>
    public enum State : int
    {
        Uninitialised = 0,
        Initialised = 1,
        Error = 2,
    }

    public const int MaxStringParameterLength = FirebaseAnalyticsEventParameters.MaxStringParameterLength;
    private const string ScreenClass = "login";

    /// <summary>
    /// DeclaredOnly limits each lookup to one type's own fields; FieldsOf walks the base types
    /// itself, so no inherited field is listed twice.
    /// </summary>
    private static readonly BindingFlags s_validBindingFlags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    private readonly Dictionary<Type, FieldInfo[]> m_typeFields = new();
    private readonly List<analytics_event> m_queuedEvents = new();
    private readonly Dictionary<string, string> m_cachedUserProperties = new();
    private State m_state = State.Uninitialised;

    /// <summary>
    /// Reading this can create the manager: with none available, Create builds a host object and
    /// adds the component.
    /// </summary>
    public static FirebaseAnalyticsManager Instance => HostSingleton<FirebaseAnalyticsManager>.Instance ?? Create();

    private static FirebaseAnalyticsManager Create()
    {
        var holder = new GameObject("Analytics Manager");
        GameObject.DontDestroyOnLoad(holder);
        return holder.AddComponent<FirebaseAnalyticsManager>();
    }

    public State CurrentState => m_state;
    public int QueuedEventCount => m_queuedEvents.Count;

    protected override void Awake()
    {
        // A second manager destroys its object and returns before subscribing, so one initialise
        // signal does not flush through two instances.
        if (HostSingleton<FirebaseAnalyticsManager>.Registered is { } other && other != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        HostSingleton<FirebaseAnalyticsManager>.Register(this);
        GameObject.DontDestroyOnLoad(GameObject);
        quillonPlusSystem.OnFirebaseInitialize += OnFirebaseInitialize;
    }

    protected override void OnDestroy()
    {
        // A duplicate never registered or subscribed, so it has nothing to undo here.
        if (HostSingleton<FirebaseAnalyticsManager>.Registered != this) return;
        quillonPlusSystem.OnFirebaseInitialize -= OnFirebaseInitialize;
    }

    private static IAnalyticsService? Service => GameHost.Current.GetService<IAnalyticsService>();

    public void EmitEvent(analytics_event evt)
    {
        // Callers reach this from game code that must go on; a missing event is a caller's fault to report, not to throw.
        if (evt is null)
        {
            Log.Error("analytics: EmitEvent was given no event; nothing is sent");
            return;
        }
        var type = evt.GetType();
        var eventName = type.Name;
        if (m_state == State.Error) return;
        if (m_state == State.Uninitialised)
        {
            // The record itself is queued, not a copy, and its fields are read at the flush;
            // changes made to it before then are what gets sent.
            m_queuedEvents.Add(evt);
            return;
        }

        var parameters = new FirebaseAnalyticsEventParameters();
        foreach (var field in FieldsOf(type))
        {
            var value = field.GetValue(evt);
            if (field.FieldType.IsArray)
            {
                if (value is not Array array) continue;
                var elementType = field.FieldType.GetElementType()!;
                // An array of three in a field named score becomes score_0, score_1 and score_2; a
                // null or empty array adds nothing. Elements of an unsupported type are left out
                // and the event still goes, whereas an unsupported plain field stops the whole
                // event.
                for (var i = 0; i < array.Length; i++)
                    parameters.AddBaseTypeParam(field.Name + "_" + i, elementType, array.GetValue(i));
            }
            else if (!parameters.AddBaseTypeParam(field.Name, field.FieldType, value))
            {
                Log.Error("Invalid parameter type " + field.FieldType.FullName + ". Analytic " + eventName + " will not be sent!");
                return;
            }
        }
        // With no service registered the event is dropped here, not queued again.
        Service?.LogEvent(eventName, parameters.Parameters.ToArray());
    }

    public void SetCurrentScreen(string name)
    {
        if (Service is not { } service) return;
        service.LogEvent(service.ScreenViewEventName,
        [
            AnalyticsParameter.Of(service.ScreenNameParameterName, name),
            AnalyticsParameter.Of(service.ScreenClassParameterName, ScreenClass),
        ]);
    }

    public void SetUserProperty(string name, string value)
    {
        switch (m_state)
        {
            case State.Error:
                return;
            case State.Uninitialised:
                // The last value per name wins: setting level to 1 and then 2 before
                // initialisation sends only 2.
                m_cachedUserProperties[name] = value;
                return;
            default:
                Service?.SetUserProperty(name, value);
                return;
        }
    }

    public void SetUserPropertiesInternal(IEnumerable<KeyValuePair<string, string>> userProperties)
    {
        if (Service is not { } service) return;
        foreach (var (name, value) in userProperties) service.SetUserProperty(name, value);
    }

    public void SetFirebaseUserID(string firebase_user_id) => Service?.SetUserId(firebase_user_id);

    public void OnFirebaseInitialize()
    {
        m_state = State.Initialised;
        FlushCachedData();
    }

    public void FlushCachedData()
    {
        if (m_state != State.Initialised) return;
        // Copying and clearing first keeps the loop off the live list and lets a repeated flush
        // find nothing to resend. Events leave in arrival order, ahead of the cached properties.
        var queued = m_queuedEvents.ToArray();
        m_queuedEvents.Clear();
        foreach (var evt in queued) EmitEvent(evt);
        if (m_cachedUserProperties.Count == 0) return;
        var cached = m_cachedUserProperties.ToArray();
        m_cachedUserProperties.Clear();
        SetUserPropertiesInternal(cached);
    }

    /// <summary>Public instance fields in declaration order, base type first; computed once per record type.</summary>
    private FieldInfo[] FieldsOf(Type type)
    {
        if (m_typeFields.TryGetValue(type, out var cached)) return cached;
        var chain = new Stack<Type>();
        // The stack reverses the walk: cross_promo_click is pushed first, then CrossPromoRecord,
        // so the base's fields come out first. The walk stops at analytics_event, whose own fields
        // are not sent.
        for (var t = type; t != null && t != typeof(analytics_event) && t != typeof(object); t = t.BaseType) chain.Push(t);
        var fields = new List<FieldInfo>();
        // GetFields promises no order; sorting by metadata token gives the declaration order.
        foreach (var t in chain) fields.AddRange(t.GetFields(s_validBindingFlags).OrderBy(f => f.MetadataToken));
        return m_typeFields[type] = fields.ToArray();
    }
}
