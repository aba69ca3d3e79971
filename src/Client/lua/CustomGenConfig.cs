
namespace Client;

/// <summary>
/// What scripts can reach: the native types they see as globals under their own names (static
/// members included), the callback shapes a script function can be bound to, and the methods of
/// those types left out of the bindings. Adding a type, a shape or a left-out method is one entry
/// here; nothing else is visible to the scripts.
/// </summary>
public static class CustomGenConfig
{
    /// <summary>Native types visible to scripts as globals.</summary>
    public static readonly List<ScriptType> ScriptTypes = new()
    {
        // engine
        ScriptType.Of(typeof(Node)),
        ScriptType.Of(typeof(SceneObject)),
        ScriptType.Of(typeof(Component)),
        ScriptType.Of(typeof(TextAsset)),
        ScriptType.Of(typeof(WebRequest)),
        ScriptType.Of(typeof(EngineLog), "Debug"),
        // engine objects the UI helpers, scroll views, behaviour components and battle hand to scripts
        ScriptType.Of(typeof(Sprite)),
        ScriptType.Of(typeof(SpriteRenderer)),
        ScriptType.Of(typeof(ParticleEmitter)),
        ScriptType.Of(typeof(UIImage)),
        ScriptType.Of(typeof(UIRawImage)),
        ScriptType.Of(typeof(UIButton)),
        ScriptType.Of(typeof(UIToggle)),
        ScriptType.Of(typeof(UIToggleGroup)),
        ScriptType.Of(typeof(UISlider)),
        ScriptType.Of(typeof(UIInputField)),
        ScriptType.Of(typeof(UICanvasGroup)),
        ScriptType.Of(typeof(UIScrollView)),
        ScriptType.Of(typeof(UIClipRect)),
        ScriptType.Of(typeof(UIHorizontalLayout)),
        ScriptType.Of(typeof(UIVerticalLayout)),
        ScriptType.Of(typeof(UIGridLayout)),
        ScriptType.Of(typeof(Tween)),
        ScriptType.Of(typeof(TweenSequence)),
        // sound and movies
        ScriptType.Of(typeof(AudioSource)),
        ScriptType.Of(typeof(AudioClip)),
        ScriptType.Of(typeof(AudioSystem)),
        ScriptType.Of(typeof(MoviePlayer)),
        ScriptType.Of(typeof(MovieStatus)),
        // Lua host
        ScriptType.Of(typeof(GameLuaDebug)),
        ScriptType.Of(typeof(GameLuaUtil)),
        ScriptType.Of(typeof(BROCASTTOLUA)),
        // support services
        ScriptType.Of(typeof(GameConst)),
        ScriptType.Of(typeof(Util)),
        ScriptType.Of(typeof(TimeUtil)),
        ScriptType.Of(typeof(TimeHelper)),
        ScriptType.Of(typeof(DelayEventParam)),
        ScriptType.Of(typeof(DelayTimers.DelaySetActiveCom)),
        ScriptType.Of(typeof(DelayChildrenActiveCom)),
        ScriptType.Of(typeof(SingleMonoRoot)),
        ScriptType.Of(typeof(GameDebugData)),
        ScriptType.Of(typeof(LogTools)),
        // ciphers, packaged files and compression
        ScriptType.Of(typeof(AesCrypto)),
        ScriptType.Of(typeof(XXTEA)),
        ScriptType.Of(typeof(SafeUtil)),
        ScriptType.Of(typeof(EncodeUtil)),
        ScriptType.Of(typeof(SpecialUtil)),
        ScriptType.Of(typeof(FileUtils)),
        ScriptType.Of(typeof(ZipHelper)),
        ScriptType.Of(typeof(MD5Tool)),
        // downloads and file tools of the hot update
        ScriptType.Of(typeof(DownUtil)),
        ScriptType.Of(typeof(DownMonoUtil)),
        ScriptType.Of(typeof(AsyncAwait)),
        ScriptType.Of(typeof(DownProgressBar)),
        ScriptType.Of(typeof(FileTool)),
        ScriptType.Of(typeof(PathTool)),
        ScriptType.Of(typeof(StringTool)),
        ScriptType.Of(typeof(DirectoryTool)),
        ScriptType.Of(typeof(GameNet)),
        ScriptType.Of(typeof(NetInfo)),
        ScriptType.Of(typeof(UIComUtilNetIndicator)),
        // boot
        ScriptType.Of(typeof(ConfigJson)),
        ScriptType.Of(typeof(SDKType)),
        ScriptType.Of(typeof(GameServer)),
        ScriptType.Of(typeof(TABLE_TYPE)),
        ScriptType.Of(typeof(GameConfigLoader)),
        ScriptType.Of(typeof(CheckVersion)),
        ScriptType.Of(typeof(CheckVersionInfo)),
        ScriptType.Of(typeof(CheckVersion.FileVerionInfo), "FileVerionInfo"),
        // telemetry
        ScriptType.Of(typeof(AnalyticsTools)),
        // resources and pools
        ScriptType.Of(typeof(BundleMananger)),
        ScriptType.Of(typeof(BundleInfo)),
        ScriptType.Of(typeof(ModuleBundleCollector)),
        ScriptType.Of(typeof(AsyncLoadCom)),
        ScriptType.Of(typeof(LoadUtil)),
        ScriptType.Of(typeof(PathUtil)),
        ScriptType.Of(typeof(BundlePathUtil)),
        ScriptType.Of(typeof(ResManager)),
        ScriptType.Of(typeof(ResUtil)),
        ScriptType.Of(typeof(ResAudit)),
        ScriptType.Of(typeof(ImageUtil)),
        ScriptType.Of(typeof(SpriteAtlasRequester)),
        ScriptType.Of(typeof(GlobalObjPool)),
        ScriptType.Of(typeof(FxPool)),
        ScriptType.Of(typeof(FxPoolManager)),
        ScriptType.Of(typeof(DelayInst)),
        ScriptType.Of(typeof(ExcludeActiveGO)),
        ScriptType.Of(typeof(Vantor.ObjPool)),
        // launch, first page, developer tools, UI helpers, SDK bridges, localisation, battle
        ScriptType.Of(typeof(Main)),
        ScriptType.Of(typeof(GameLogic)),
        ScriptType.Of(typeof(StartConfigCom)),
        ScriptType.Of(typeof(NotNet)),
        ScriptType.Of(typeof(GameFun)),
        ScriptType.Of(typeof(GM)),
        ScriptType.Of(typeof(ServiceStatic)),
        ScriptType.Of(typeof(SDKManager)),
        ScriptType.Of(typeof(UIUtil)),
        ScriptType.Of(typeof(BaseCom)),
        ScriptType.Of(typeof(UIComUtil)),
        ScriptType.Of(typeof(UIManager)),
        ScriptType.Of(typeof(UIBuild)),
        ScriptType.Of(typeof(TipsCom)),
        ScriptType.Of(typeof(FitScrollViewV)),
        ScriptType.Of(typeof(FitScrollViewH)),
        ScriptType.Of(typeof(FitScrollViewChat)),
        ScriptType.Of(typeof(FitScrollViewVV)),
        ScriptType.Of(typeof(ScrollViewTemplate)),
        ScriptType.Of(typeof(EdgeInsets)),
        ScriptType.Of(typeof(EmojiText)),
        ScriptType.Of(typeof(EmojiTextSubCom)),
        ScriptType.Of(typeof(QorinSDK)),
        ScriptType.Of(typeof(AdJustSDK)),
        ScriptType.Of(typeof(BuglyUtils)),
        ScriptType.Of(typeof(OpsBushManager)),
        ScriptType.Of(typeof(LanguageUtil)),
        ScriptType.Of(typeof(LANGUAGE_TYPE)),
        ScriptType.Of(typeof(Battlefield)),
        ScriptType.Of(typeof(BatConst)),
        ScriptType.Of(typeof(UINode)),
        ScriptType.Of(typeof(UIText)),
        ScriptType.Of(typeof(UIAlignment)),
        ScriptType.Of(typeof(Engine.Color)),
        ScriptType.Of(typeof(Engine.Rect)),
        // skeletal animation and node-property clips
        ScriptType.Of(typeof(SkeletonRenderer)),
        ScriptType.Of(typeof(SkeletonGraphic)),
        ScriptType.Of(typeof(BoneFollower)),
        ScriptType.Of(typeof(SkeletonDataAsset)),
        ScriptType.Of(typeof(SkeletonData)),
        ScriptType.Of(typeof(Skeleton)),
        ScriptType.Of(typeof(AnimationState)),
        ScriptType.Of(typeof(AnimationStateData)),
        ScriptType.Of(typeof(TrackEntry)),
        ScriptType.Of(typeof(SkeletonEvent)),
        ScriptType.Of(typeof(EventData)),
        ScriptType.Of(typeof(StateMachine)),
    };

    /// <summary>Types scripts reach by reflection rather than through bindings: none.</summary>
    public static readonly List<ScriptType> LuaReflectionUse = new();

    /// <summary>Native callback types a script function converts to, each with the call that runs it.</summary>
    public static readonly List<CallbackShape> CallbackShapes = new()
    {
        CallbackShape.Of<Action, VoidCall>(),
        CallbackShape.Of<Action<int>, CallbackCall<int>>(),
        CallbackShape.Of<Action<string>, CallbackCall<string>>(),
        CallbackShape.Of<Action<MovieStatus>, CallbackCall<MovieStatus>>(),
        CallbackShape.Of<Callback, VoidCall>(),
        CallbackShape.Of<Callback<int>, CallbackCall<int>>(),
        CallbackShape.Of<Callback<string>, CallbackCall<string>>(),
        CallbackShape.Of<Callback<bool>, CallbackCall<bool>>(),
        CallbackShape.Of<Callback<object>, CallbackCall<object>>(),
        CallbackShape.Of<Callback<int, int>, CallbackCall<int, int>>(),
        CallbackShape.Of<Callback<int, string>, CallbackCall<int, string>>(),
        CallbackShape.Of<Callback<string, string>, CallbackCall<string, string>>(),
        CallbackShape.Of<Callback<int, int, int>, CallbackCall<int, int, int>>(),
        CallbackShape.Of<Callback<int, string, string>, CallbackCall<int, string, string>>(),
        CallbackShape.Of<DelegateNull, VoidCall>(),
        CallbackShape.Of<DelegateInt, IntCall>(),
        CallbackShape.Of<DelegateUint, UintCall>(),
        CallbackShape.Of<DelegateLong, LongCall>(),
        CallbackShape.Of<DelegateFloat, FloatCall>(),
        CallbackShape.Of<DelegateString, StringCall>(),
        CallbackShape.Of<DelegateStringString, StringStringCall>(),
        CallbackShape.Of<DelegateBool, BoolCall>(),
        CallbackShape.Of<DelegateBoolInt, BoolIntCall>(),
        CallbackShape.Of<DelegateBoolString, BoolStringCall>(),
        CallbackShape.Of<DelegateIntString, IntStringCall>(),
        CallbackShape.Of<DelegateIntTransform, IntNodeCall>(),
        CallbackShape.Of<DelegateIntIntTransform, IntIntNodeCall>(),
        CallbackShape.Of<DelegateIntStringTf, IntStringNodeCall>(),
        CallbackShape.Of<DelegateIntPointerEventData, ObjectCall>(),
        CallbackShape.Of<DelegateUintString, UintStringCall>(),
        CallbackShape.Of<DelegateUintIntFloatString, UintIntFloatStringCall>(),
        CallbackShape.Of<DelegateGameObject, SceneObjectCall>(),
        CallbackShape.Of<DelegateTransform, NodeCall>(),
        CallbackShape.Of<DelegateRString, StringResultCall>(),
        CallbackShape.Of<LuaFunZeroParam, ObjectCall>(),
        CallbackShape.Of<LuaFunOneParam, ObjectCall>(),
        CallbackShape.Of<LuaFunTwoParam, ObjectObjectCall>(),
        CallbackShape.Of<LuaFunThreeParam, ObjectObjectCall>(),
        CallbackShape.Of<LuaFunAcceptNet, IntBytesCall>(),
        CallbackShape.Of<Callback<byte[]>, BytesCall>(),
        CallbackShape.Of<LuaFunLuaBrocast, BrocastCall>(),
        CallbackShape.Of<ReponseDelegate, ResponseCall>(),
        CallbackShape.Of<AccptCSharp, BrocastCall>(),
        CallbackShape.Of<TrackEntryListener, CallbackCall<TrackEntry>>(),
        CallbackShape.Of<TrackEventListener, CallbackCall<TrackEntry, SkeletonEvent>>(),
        CallbackShape.Of<DownUtil.DownUWRBack, WebRequestCall>(),
        CallbackShape.Of<DownUtil.DownBytesBack, BytesCall>(),
        CallbackShape.Of<DownUtil.DownTextBack, StringCall>(),
        CallbackShape.Of<DownUtil.DownBundleBack, BundleCall>(),
        CallbackShape.Of<DownUtil.DownAndSaveBack, StringStringCall>(),
        CallbackShape.Of<DownMonoUtil.DownAndSaveBack, StringStringCall>(),
        CallbackShape.Of<AsyncAwait.await_callback, IntStringNodeCall>(),
        CallbackShape.Of<DSetElement, CallbackCall<ScrollViewTemplate>>(),
        CallbackShape.Of<DInt, IntCall>(),
        CallbackShape.Of<DGetPrefab, SceneObjectResultCall>(),
    };

    /// <summary>
    /// Methods of the registered types left out of the bindings: a type name, a method name and, for
    /// one overload only, its parameter type names (see <see cref="LuaBlackList"/>).
    /// </summary>
    public static readonly List<List<string>> BlackList = new()
    {
        // blocks the frame until the transfer ends; scripts send and are called back
        new() { nameof(WebRequest), nameof(WebRequest.SendBlocking) },
    };
}

/// <summary>A native type visible to scripts as the global <see cref="Name"/>.</summary>
public sealed record ScriptType(Type Type, string Name)
{
    /// <summary>The type under its own name, or under the given name.</summary>
    public static ScriptType Of(Type type, string? name = null) => new(type, name ?? type.Name);
}

/// <summary>A callback type and the <see cref="ScriptCallback"/> whose CallFunction has its signature.</summary>
public sealed record CallbackShape(Type Delegate, Type Call)
{
    public static CallbackShape Of<TDelegate, TCall>() where TDelegate : Delegate where TCall : ScriptCallback, new() =>
        new(typeof(TDelegate), typeof(TCall));
}
