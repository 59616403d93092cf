using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// Keeps the one <see cref="GameData"/> of the running game, hands it to every registered participant
/// and moves it between memory and the Save folder of the data directory: four rotating slot files,
/// scrambled, made and written on a worker thread. Loads the newest file 0.5 s after
/// <see cref="HandleLoad"/>; refuses saves until 15 s after that. Everything here runs on the game
/// thread except the file of a save: one worker thread at a time makes its text from a frozen snapshot,
/// scrambles it and writes it durably and atomically; saves land in the order they were taken.
/// </summary>
public sealed class GameDataSystem : Singleton<GameDataSystem>
{
    public const string _SAVE_DATA_FILE_NAME = "SaveData";
    public const int _SAVE_FILES_MAX_COUNT = 4;

    internal const string SAVE_FOLDER_NAME = "Save";
    internal const string CORRUPTED_FILE_NAME_FORMAT = "QZT_SaveData_{0}_CORRUPTED_{1}_{2}_{3}_{4}_{5}_{6}";
    internal const float LOAD_DELAY_SECONDS = 0.5f;
    internal const float DATA_LOADED_DELAY_SECONDS = 15f;
    private const string LOG_PREFIX = "<color=#FFFFFF>[GAME DATA SYSTEM]:</color> ";

    /// <summary>Every file a load may read, in the order that wins ties: the unsuffixed file, then slots 0 to 3.</summary>
    private static readonly int[] s_allCandidates = { -1, 0, 1, 2, 3 };

    /// <summary>Raised once after a successful load, after every participant's <see cref="ISerializable.OnLoadGame"/>:
    /// true when a save file was read whose date is not the minimum date.</summary>
    public static event Action<bool> e_OnDataLoaded = delegate { };

    internal bool _enableDebugMessages;
    internal bool _disableSaving;
    internal bool _enableAutoSave = true;
    internal int _autoSaveTimeout = 60;
    internal bool _serializeToJSONOnAnotherThread = true;
    internal GameObject? _savingErrorPopup;

    private readonly List<ISerializable?> _objectsToSerialize = new();
    private GameData? _data;
    private int _currentLoadedSaveNumber;
    private float _autoSaveTimeLeft;
    private bool _isSaving;
    private string? _scrambleKey;
    private bool _filesUnavailable;
    private bool _loadFailed;
    private PendingSave? _pendingSave;
    private SaveWorker.Job? _serializerPreparation;

    /// <summary>False until 15 s after the load; saves are refused while it is false.</summary>
    public bool IsDataLoaded { get; private set; }

    public bool IsCloudSynchronizationCompleted { get; private set; }

    /// <summary>True while a worker-thread save is in progress (further requests are dropped).</summary>
    public bool IsSaving => _isSaving;

    /// <summary>
    /// Numbers the saves taken in this run: raised just before the participants write their entries, so
    /// a participant reads the number of the save it is writing into.
    /// </summary>
    public int SavesTaken { get; private set; }

    /// <summary>The number (<see cref="SavesTaken"/>) of the newest save whose file was written; 0 before the first.</summary>
    public int LastWrittenSave { get; private set; }

    internal GameData? CurrentData => _data;

    /// <summary>The slot the loader last worked on (-1: the unsuffixed file).</summary>
    internal int CurrentLoadedSaveNumber => _currentLoadedSaveNumber;

    internal string SaveFolderPath => Path.Combine(World.DataDirectory, SAVE_FOLDER_NAME);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (GameSettings.TryGetString(GameSettings.SAVE_FILE_SCRAMBLE_KEY, out var key) && SaveFileScrambler.IsValidKey(key))
        {
            _scrambleKey = key;
        }
        else
        {
            // Without the key no file can be read or written the same way again; leave them all alone.
            _filesUnavailable = true;
            Log.Error($"[GAME DATA SYSTEM]: the setting '{GameSettings.SAVE_FILE_SCRAMBLE_KEY}' is missing or not {SaveFileScrambler.KEY_LENGTH} lower-case letters; saves are neither read nor written in this run.");
        }
    }

    /// <summary>Appends a participant; its order is the order of save and load calls. Registering after the load gets no load call.</summary>
    public void RegisterObjectToSerialize(ISerializable objectToSerialize) => _objectsToSerialize.Add(objectToSerialize);

    /// <summary>
    /// A save request. Every request restarts the autosave countdown. Refused before
    /// <see cref="IsDataLoaded"/> (unless <paramref name="forceSave"/>) and while saving is disabled.
    /// With <paramref name="forceSingleThreadSave"/> or the worker setting the text is made on a worker
    /// thread (requests are dropped while one is in progress); otherwise the whole save runs now.
    /// </summary>
    public void SaveData(bool forceSave, bool forceSingleThreadSave)
    {
        _autoSaveTimeLeft = _autoSaveTimeout;
        if ((!IsDataLoaded && !forceSave) || _disableSaving || _filesUnavailable) return;
        if (_data is null)
        {
            LogMessage("NO SAVE DATA HAS BEEN LOADED YET; THE SAVE IS REFUSED.", isError: true);
            return;
        }
        if (forceSingleThreadSave || _serializeToJSONOnAnotherThread)
        {
            if (_isSaving) return;
            StartRoutine(SaveOnWorkerThread());
            return;
        }
        SaveNow();
    }

    /// <summary>Starts its own routine: waits <paramref name="delay"/> scaled seconds, then the end of that frame, then requests a save.</summary>
    public void HandleSaveWithDelay(float delay) => StartRoutine(SaveWithDelay(delay));

    /// <summary>Starts the load routine. <paramref name="withoutDataLoadedFlag"/> leaves saving refused;
    /// <paramref name="tryLoadPreviousSave"/> loads the slot before the current one.</summary>
    public void HandleLoad(bool withoutDataLoadedFlag, bool tryLoadPreviousSave) =>
        StartRoutine(LoadRoutine(withoutDataLoadedFlag, tryLoadPreviousSave));

    /// <summary>The saving-error popup's button: quits the game.</summary>
    public void OnExitClick() => World.RequestQuit();

    /// <summary>Debug: forgets every participant.</summary>
    public void ClearObjectsToSerialize() => _objectsToSerialize.Clear();

    /// <summary>Debug: deletes the Save folder and starts over with a new container (saving stays refused until the next load).</summary>
    public void RemoveSave()
    {
        if (Directory.Exists(SaveFolderPath)) Directory.Delete(SaveFolderPath, recursive: true);
        _data = new GameData();
        _objectsToSerialize.Clear();
        IsDataLoaded = false;
        SaveData(false, false);
    }

    /// <summary>Debug: deletes one slot file (-1: the unsuffixed file).</summary>
    public void RemoveSaveByNumber(int saveNumber)
    {
        var path = GetSaveFilePath(saveNumber);
        if (File.Exists(path)) File.Delete(path);
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) SaveData(false, true);
    }

    /// <summary>The window is closing: a save in progress is finished, then the current state is written synchronously.</summary>
    protected override void OnQuitting()
    {
        FinishPendingSave();
        if (!IsDataLoaded || _disableSaving || _filesUnavailable || _isSaving || _data is null) return;
        SaveNow();
    }

    internal string GetSaveFilePath(int slot) =>
        slot < 0
            ? Path.Combine(SaveFolderPath, _SAVE_DATA_FILE_NAME)
            : Path.Combine(SaveFolderPath, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", _SAVE_DATA_FILE_NAME, slot));

    // ---------------- saving ----------------

    private void SaveNow()
    {
        // A worker save still writing would otherwise land after this one, under a later state.
        FinishPendingSave();
        int saveTaken = ++SavesTaken;
        foreach (var participant in _objectsToSerialize)
        {
            if (participant is null) continue;
            try
            {
                participant.OnSaveGame(_data!);
            }
            catch (Exception e)
            {
                ReportSavingError(e.Message);
                return;
            }
        }
        int previousNumber = _data!.SaveNumber;
        _data.SaveNumber = NextSlot(previousNumber);
        try
        {
            WriteSlot(_data.SaveNumber, GameDataJson.Serialize(_data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            _data.SaveNumber = previousNumber;
            Log.Error($"SAVING ERROR! {e.Message}");
            return;
        }
        LastWrittenSave = saveTaken;
        LogMessage(string.Format(CultureInfo.InvariantCulture, "SAVED ON SLOT: {0}", _data.SaveNumber));
    }

    private IEnumerator SaveOnWorkerThread() => new WorkerSaveRoutine(this);

    /// <summary>
    /// The game thread's part of a worker save: the participants' entries, the slot number, the
    /// snapshot, and the job handed to the worker. Null when the save ends here. Compiled ahead, fully
    /// optimised (see <see cref="CompileSaveCode"/>), as the first save must not stall to compile it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private PendingSave? BeginWorkerSave()
    {
        _isSaving = true;
        bool failed = false;
        int saveTaken = ++SavesTaken;
        foreach (var participant in _objectsToSerialize.ToArray())
        {
            if (participant is null) continue;
            try
            {
                participant.OnSaveGame(_data!);
            }
            catch (Exception e)
            {
                ReportSavingError(e.Message);
                failed = true;
            }
        }
        // A participant that cannot write its entries keeps the service in the saving state: the popup's only way on is to quit.
        if (failed) return null;

        int previousNumber = _data!.SaveNumber;
        _data.SaveNumber = NextSlot(previousNumber);
        GameDataJson.Snapshot snapshot;
        try
        {
            snapshot = GameDataJson.TakeSnapshot(_data);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            _data.SaveNumber = previousNumber;
            _isSaving = false;
            Log.Error($"SAVING ERROR! {e.Message}");
            return null;
        }
        var context = new SerializeToJSONContext(_data, snapshot, GetSaveFilePath(_data.SaveNumber), _scrambleKey!);
        var pending = new PendingSave(context, SaveWorker.Post(context.Run), previousNumber, saveTaken);
        _pendingSave = pending;
        return pending;
    }

    private void FinishPendingSave()
    {
        if (_pendingSave is not { } pending) return;
        pending.Job.Wait();
        CompleteWorkerSave(pending);
    }

    private void CompleteWorkerSave(PendingSave pending)
    {
        if (!ReferenceEquals(_pendingSave, pending)) return;
        _pendingSave = null;
        var context = pending.Context;
        string? error = context.Error?.Message;
        if (error is null)
        {
            LastWrittenSave = pending.SaveTaken;
            LogMessage(string.Format(CultureInfo.InvariantCulture, "SAVED ON SLOT: {0}", context.Data.SaveNumber));
        }
        else
        {
            // The slot keeps its previous file (writes are atomic); the next request tries the same slot again.
            context.Data.SaveNumber = pending.PreviousSaveNumber;
            Log.Error($"SAVING ERROR! {error}");
        }
        _isSaving = false;
    }

    private void WriteSlot(int slot, string json)
    {
        Directory.CreateDirectory(SaveFolderPath);
        WriteSlotFile(GetSaveFilePath(slot), json, _scrambleKey!);
    }

    /// <summary>Any thread: scrambles the text and replaces the slot file durably and atomically (creating the folder if needed).</summary>
    private static void WriteSlotFile(string path, string json, string scrambleKey) =>
        AtomicFile.WriteAllText(path, SaveFileScrambler.Scramble(json, scrambleKey), new UTF8Encoding(false));

    private void ReportSavingError(string message)
    {
        Log.Error($"SAVING ERROR! {message}");
        if (_savingErrorPopup is not null) _savingErrorPopup.SetActive(true);
    }

    private static int NextSlot(int saveNumber) => (NormalizeSlot(saveNumber) + 1) % _SAVE_FILES_MAX_COUNT;

    private static int NormalizeSlot(int saveNumber) => ((saveNumber % _SAVE_FILES_MAX_COUNT) + _SAVE_FILES_MAX_COUNT) % _SAVE_FILES_MAX_COUNT;

    private IEnumerator SaveWithDelay(float delay)
    {
        yield return new WaitSeconds(delay);
        yield return WaitEndOfFrame.Instance;
        SaveData(false, false);
    }

    private IEnumerator AutoSave()
    {
        _autoSaveTimeLeft = _autoSaveTimeout;
        while (true)
        {
            yield return null;
            if (!_enableAutoSave || !IsDataLoaded) yield break;
            _autoSaveTimeLeft -= Time.DeltaTime;
            if (_autoSaveTimeLeft <= 0f)
            {
                _autoSaveTimeLeft = _autoSaveTimeout;
                LogMessage("AUTOSAVING...");
                SaveData(false, false);
            }
        }
    }

    // ---------------- loading ----------------

    private IEnumerator LoadRoutine(bool withoutDataLoadedFlag, bool tryLoadPreviousSave)
    {
        yield return new WaitSeconds(LOAD_DELAY_SECONDS);
        IsCloudSynchronizationCompleted = true;
        if (World.Device.Reachability != NetworkReachability.NotReachable) yield return new WaitUntil(() => IsCloudSynchronizationCompleted);
        LoadData(tryLoadPreviousSave);
        if (withoutDataLoadedFlag) yield break;
        yield return new WaitSeconds(DATA_LOADED_DELAY_SECONDS);
        // After a participant failed to load, the container is half applied; saving it would overwrite good slots.
        if (_loadFailed) yield break;
        IsDataLoaded = true;
        StartRoutine(AutoSave());
    }

    private void LoadData(bool tryLoadPreviousSave)
    {
        LogMessage("LOADING DATA STARTED!");
        string? readFile = null;
        int readSlot = -1;
        try
        {
            GameData container;
            bool fromFile;
            if (tryLoadPreviousSave)
            {
                int slot = _currentLoadedSaveNumber - 1 < 0 ? _SAVE_FILES_MAX_COUNT - 1 : _currentLoadedSaveNumber - 1;
                (container, fromFile, readSlot) = ReadNewest(new[] { File.Exists(GetSaveFilePath(slot)) ? slot : -1 }, fallBackToAllFiles: true);
            }
            else if (_data is not null)
            {
                container = _data;
                fromFile = false;
            }
            else
            {
                RemoveLeftoverTemporaryFiles();
                (container, fromFile, readSlot) = ReadNewest(s_allCandidates, fallBackToAllFiles: false);
                LogMessage(string.Format(CultureInfo.InvariantCulture, "{0} SAVE LOADING DONE! | LAST SAVED: {1} | SAVE NUMBER: {2}",
                    "LOCAL", container.LastChangeDate, container.SaveNumber));
            }
            if (fromFile) readFile = GetSaveFilePath(readSlot);
            _data = container;
            foreach (var participant in _objectsToSerialize.ToArray()) participant?.OnLoadGame(container);
            LogMessage("DONE!");
            RaiseDataLoaded(fromFile && container.LastChangeDate != SerializableDateTime.MinValue);
            PrepareSerializer();
        }
        catch (Exception e)
        {
            if (readFile is not null) MoveToCorrupted(readFile, readSlot);
            LogMessage($"LOADING ERROR! {e.Message}", isError: true);
            IsDataLoaded = false;
            _loadFailed = true;
            if (_savingErrorPopup is not null) _savingErrorPopup.SetActive(true);
        }
    }

    /// <summary>
    /// Asks every participant once for its entries, into a container of its own that is thrown away,
    /// and builds on a background thread the serializer's metadata and the copy plans of the types they
    /// hand over, so that the first save of the run does not pay for them on the game thread (saves are
    /// refused for 15 s after the load, long enough for it to finish).
    /// </summary>
    private void PrepareSerializer()
    {
        if (_filesUnavailable || _disableSaving || _serializerPreparation is not null) return;
        var scratch = new GameData();
        foreach (var participant in _objectsToSerialize.ToArray())
        {
            try
            {
                participant?.OnSaveGame(scratch);
            }
            catch (Exception)
            {
                // The save itself reports a participant that cannot write its entries.
            }
        }
        var types = scratch.Entries.Select(static e => e.Value?.GetType()).OfType<Type>().Distinct().ToArray();
        _serializerPreparation = SaveWorker.Post(() =>
        {
            CompileSaveCode();
            IEnumerator idle = new WorkerSaveRoutine(null);
            idle.MoveNext();
            _ = idle.Current;
            var samples = new List<GameData.Data<string, object?>>();
            foreach (var type in types)
            {
                SaveValueCopier.Prepare(type);
                try
                {
                    samples.Add(new GameData.Data<string, object?>(type.Name, SaveValueCopier.Sample(type)));
                }
                catch (Exception)
                {
                    // A type without a sample is only compiled later, on its first save.
                }
            }
            var sampleData = new GameData();
            sampleData.SetLoadedState(samples, SerializableDateTime.MinValue, 0);
            GameDataJson.Write(GameDataJson.TakeSnapshot(sampleData));
        });
    }

    /// <summary>Compiles the code a save runs on the game thread, so its first run does not stop the game to compile it.</summary>
    private static void CompileSaveCode()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var pending = new Stack<Type>(new[] { typeof(GameDataSystem), typeof(GameData), typeof(GameDataJson), typeof(SaveValueCopier), typeof(SaveWorker) });
        while (pending.Count > 0)
        {
            var type = pending.Pop();
            if (type.ContainsGenericParameters) continue;
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) pending.Push(nested);
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException)
                {
                }
            }
        }
    }

    /// <summary>Waits until the serializer is prepared (benchmarks; the game has 15 s for it).</summary>
    internal void WaitForSerializerPreparation() => _serializerPreparation?.Wait();

    /// <summary>A listener's failure is its own: the file was read and every participant loaded, so it is not a load failure.</summary>
    private static void RaiseDataLoaded(bool loadedFromFile)
    {
        foreach (var handler in e_OnDataLoaded.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(loadedFromFile);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[GAME DATA SYSTEM]: a listener of the data-loaded event failed");
            }
        }
    }

    /// <summary>
    /// The newest readable file among <paramref name="candidates"/> (slot numbers, -1 the unsuffixed
    /// file; on equal write times the earlier candidate wins). A file that reads in neither format is
    /// moved to the corrupted-file name and the next newest is tried; with none left, a new container.
    /// With <paramref name="fallBackToAllFiles"/>, candidates that are missing or unreadable give way to
    /// the newest of every file, so a load of one chosen slot never hands out an empty container (which
    /// the next saves would write over the good slots) while a good file is left.
    /// </summary>
    private (GameData Container, bool FromFile, int Slot) ReadNewest(int[] candidates, bool fallBackToAllFiles)
    {
        var remaining = new List<int>(candidates);
        var failed = new HashSet<int>();
        while (!_filesUnavailable)
        {
            int chosen = -1;
            bool found = false;
            var best = DateTime.MinValue;
            foreach (var slot in remaining)
            {
                var path = GetSaveFilePath(slot);
                var time = File.Exists(path) ? File.GetLastWriteTime(path) : DateTime.MinValue;
                if (time > best)
                {
                    best = time;
                    chosen = slot;
                    found = true;
                }
            }
            if (!found)
            {
                if (!fallBackToAllFiles) break;
                fallBackToAllFiles = false;
                remaining = s_allCandidates.Where(c => !failed.Contains(c)).ToList();
                continue;
            }
            _currentLoadedSaveNumber = chosen;
            try
            {
                var container = ReadSlot(chosen);
                LogMessage(string.Format(CultureInfo.InvariantCulture, "LOCAL SAVE PREPARED! | SAVE DATE: {0} | SAVE NUMBER: {1}",
                    container.LastChangeDate, container.SaveNumber));
                _currentLoadedSaveNumber = container.SaveNumber;
                return (container, true, chosen);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                or EndOfStreamException or InvalidOperationException or ArgumentException or DecoderFallbackException)
            {
                MoveToCorrupted(GetSaveFilePath(chosen), chosen);
                LogMessage($"LOADING ERROR! {e.Message}", isError: true);
                failed.Add(chosen);
                remaining.Remove(chosen);
            }
        }
        var fresh = new GameData();
        LogMessage(string.Format(CultureInfo.InvariantCulture, "LOCAL SAVE PREPARED! | SAVE DATE: {0} | SAVE NUMBER: {1}",
            fresh.LastChangeDate, fresh.SaveNumber));
        _currentLoadedSaveNumber = fresh.SaveNumber;
        return (fresh, false, -1);
    }

    /// <summary>Reads one file: scrambled UTF-8 JSON, else the older length-prefixed plain format. Throws when neither reads.</summary>
    private GameData ReadSlot(int slot)
    {
        var path = GetSaveFilePath(slot);
        GameData container;
        try
        {
            var text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: false));
            container = GameDataJson.Read(SaveFileScrambler.Scramble(text, _scrambleKey!));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var reader = new BinaryReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
            var plain = reader.ReadString();
            if (stream.Position != stream.Length) throw new JsonException("The file holds more than one length-prefixed string.");
            container = GameDataJson.Read(plain);
        }
        if (!container.LastChangeDate.IsValid()) throw new FormatException($"The save date {container.LastChangeDate} is not a valid date.");
        // A slot file names its own slot; the number inside only matters for the unsuffixed file.
        container.SaveNumber = slot >= 0 ? slot : NormalizeSlot(container.SaveNumber);
        return container;
    }

    /// <summary>A run that ended during a write leaves the write's temporary file beside the slot (the slot itself is whole).</summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        if (_filesUnavailable || !Directory.Exists(SaveFolderPath)) return;
        string ours = string.Create(CultureInfo.InvariantCulture, $".{Environment.ProcessId}.");
        foreach (var file in Directory.EnumerateFiles(SaveFolderPath, "." + _SAVE_DATA_FILE_NAME + "*.tmp"))
        {
            if (Path.GetFileName(file).Contains(ours, StringComparison.Ordinal)) continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[GAME DATA SYSTEM]: the leftover file '{file}' could not be removed: {e.Message}");
            }
        }
    }

    private void MoveToCorrupted(string path, int slot)
    {
        if (!File.Exists(path)) return;
        var now = Time.Now;
        var name = string.Format(CultureInfo.InvariantCulture, CORRUPTED_FILE_NAME_FORMAT, slot, now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
        var target = Path.Combine(Path.GetDirectoryName(path)!, name);
        for (int n = 1; File.Exists(target); n++) target = Path.Combine(Path.GetDirectoryName(path)!, string.Create(CultureInfo.InvariantCulture, $"{name}_{n}"));
        try
        {
            File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[GAME DATA SYSTEM]: the unreadable save file '{path}' could not be moved aside: {e.Message}");
        }
    }

    private void LogMessage(string message, bool isError = false)
    {
        if (!_enableDebugMessages) return;
        if (isError) Log.Error(LOG_PREFIX + message);
        else Log.Info(LOG_PREFIX + message);
    }

    /// <summary>
    /// The worker-thread save as a routine: its first step runs <see cref="BeginWorkerSave"/>, then it
    /// checks once per frame, from the next one, whether the worker has written the file (so a request
    /// later in the same frame still sees the save in progress). Written out rather than as an iterator
    /// so that the save preparation can compile it by running it idle on the worker.
    /// </summary>
    private sealed class WorkerSaveRoutine(GameDataSystem? system) : IEnumerator
    {
        private PendingSave? _pending;
        private bool _begun;

        public object? Current => null;

        /// <summary>With no system (the idle run) it ends at once.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool MoveNext()
        {
            if (system is null) return false;
            if (!_begun)
            {
                _begun = true;
                _pending = system.BeginWorkerSave();
                return _pending is not null;
            }
            // The worker runs its jobs in order, so this save is written after any earlier one.
            if (!_pending!.Job.IsDone) return true;
            system.CompleteWorkerSave(_pending);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// What the worker thread gets: the container (for its slot number), its frozen snapshot and the
    /// slot file to replace; it leaves the text in <see cref="Result"/> and writes the file.
    /// </summary>
    public sealed class SerializeToJSONContext
    {
        private readonly GameDataJson.Snapshot _snapshot;
        private readonly string _path;
        private readonly string _scrambleKey;

        internal SerializeToJSONContext(GameData data, GameDataJson.Snapshot snapshot, string path, string scrambleKey)
        {
            Data = data;
            _snapshot = snapshot;
            _path = path;
            _scrambleKey = scrambleKey;
        }

        public GameData Data { get; }

        /// <summary>The JSON text; read by the game thread only after the worker has ended.</summary>
        public string? Result { get; private set; }

        internal Exception? Error { get; private set; }

        /// <summary>Worker thread: touches only the snapshot and the slot file.</summary>
        internal void Run()
        {
            try
            {
                Result = GameDataJson.Write(_snapshot);
                WriteSlotFile(_path, Result, _scrambleKey);
            }
            catch (Exception e)
            {
                Error = e;
            }
        }
    }

    private sealed record PendingSave(SerializeToJSONContext Context, SaveWorker.Job Job, int PreviousSaveNumber, int SaveTaken);
}
