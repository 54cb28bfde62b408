using Tapforge.Engine.Core;
using Tapforge.Engine.Storage;

namespace Tapforge.Game.Level;

public sealed partial class FixedSelectionManager
{
    /// <summary>
    /// One selector. Within a level it hands out the stored current index, then that index plus
    /// the stride, plus twice the stride, and so on, wrapping inside [min, max). Across levels the
    /// stored index moves on by one at each save, and the stride grows by one each time it wraps.
    /// Keys (T the tag): "Selector" + T (+ "min", "max", "unique", "autoSave") hold the
    /// definition; T + "currentSelectionIndex" and T + "selectionIndexSpace" the position.
    /// </summary>
    [Serializable]
    public sealed class SelectionClass
    {
        public string tag = "";
        public bool unique;
        public int min;
        public int max;
        public bool autoSave = true;
        public int currentIndex;
        public int indexSpace = 1;
        public bool isSendSaveRequest;
        public List<int> usedValue = new();

        private int requestIndex;
        private Action? _save;

        /// <summary>Values handed out with <c>GetValue(true)</c> in this scene.</summary>
        public int RequestIndex => requestIndex;

        private string IndexKey => tag + "currentSelectionIndex";

        private string SpaceKey => tag + "selectionIndexSpace";

        /// <summary>
        /// A new selector defined by the arguments when none is stored (or when re-creating);
        /// otherwise the stored one, whose range and flags win over the arguments.
        /// </summary>
        public static SelectionClass Create(string classTag, int min, int max, bool unique, bool autoSave, bool reCreateIfExists)
        {
            if (reCreateIfExists || !SettingsStore.HasKey("Selector" + classTag)) return _Create(null, classTag, min, max, unique, autoSave);
            return GetSelector(classTag)!;
        }

        /// <summary>Sets the definition on <paramref name="selector"/> (or a new one) and stores it.</summary>
        public static SelectionClass _Create(SelectionClass? selector, string classTag, int min, int max, bool unique, bool autoSave)
        {
            var s = selector ?? new SelectionClass();
            s.tag = classTag;
            s.min = min;
            s.max = max;
            s.unique = unique;
            s.autoSave = autoSave;
            var key = "Selector" + classTag;
            SettingsStore.SetString(key, classTag);
            SettingsStore.SetInt(key + "min", min);
            SettingsStore.SetInt(key + "max", max);
            SettingsStore.SetInt(key + "unique", unique ? 1 : 0);
            SettingsStore.SetInt(key + "autoSave", autoSave ? 1 : 0);
            return s;
        }

        /// <summary>The stored definition of <paramref name="classTag"/>, or none when it was never created.</summary>
        public static SelectionClass? GetSelector(string classTag)
        {
            var key = "Selector" + classTag;
            if (!SettingsStore.HasKey(key)) return null;
            return new SelectionClass
            {
                tag = classTag,
                min = SettingsStore.GetInt(key + "min", 0),
                max = SettingsStore.GetInt(key + "max", 0),
                unique = SettingsStore.GetInt(key + "unique", 0) == 1,
                autoSave = SettingsStore.GetInt(key + "autoSave", 0) == 1,
            };
        }

        /// <summary>Forgets the selector's definition and position.</summary>
        public static void Delete(string classTag)
        {
            var key = "Selector" + classTag;
            SettingsStore.DeleteKey(key);
            SettingsStore.DeleteKey(key + "min");
            SettingsStore.DeleteKey(key + "max");
            SettingsStore.DeleteKey(key + "unique");
            SettingsStore.DeleteKey(key + "autoSave");
            SettingsStore.DeleteKey(classTag + "currentSelectionIndex");
            SettingsStore.DeleteKey(classTag + "selectionIndexSpace");
        }

        public int GetCurrentIndex() => currentIndex = SettingsStore.GetInt(IndexKey, min);

        public int GetIndexSpace() => indexSpace = SettingsStore.GetInt(SpaceKey, 1);

        /// <summary>The stride grows by one, back to 1 once it would pass max − 1 (in memory only).</summary>
        public void UpgradeIndexSpace() => indexSpace = indexSpace + 1 > max - 1 ? 1 : indexSpace + 1;

        /// <summary>The value for the selector's request counter (see the class notes); −1 for an empty range.</summary>
        public int _GetIndex(int requestIndex)
        {
            // The wrap below takes max away until a value fits: it needs a range ending above 0.
            if (max <= min || max <= 0)
            {
                Log.Error("FixedSelectionManager: selector \"" + tag + "\" has no usable range [" + min + ", " + max + "); no value is given.");
                return -1;
            }
            if (requestIndex >= max - min) UpgradeIndexSpace();
            var v = GetCurrentIndex() + indexSpace * this.requestIndex;
            // Values above the range lose max (not the range's length) until they fit; with unique,
            // a value already handed out loses max once more and so comes back as min.
            if (v > max - 1) v %= max;
            while (unique && usedValue.Contains(v)) v -= max;
            if (v < min) v = min;
            usedValue.Add(v);
            return v;
        }

        /// <summary>
        /// With <paramref name="next"/>: the next value, and the request counter moves on. Without:
        /// the value the next such request will give. An auto-saved selector saves at the level's end.
        /// </summary>
        public int GetValue(bool next)
        {
            if (requestIndex == 0)
            {
                GetCurrentIndex();
                GetIndexSpace();
            }
            int value;
            if (next)
            {
                value = _GetIndex(requestIndex);
                requestIndex++;
            }
            else
            {
                value = _GetIndex(requestIndex == 0 ? 0 : requestIndex - 1);
            }
            if (autoSave) SubscribeSave();
            return value;
        }

        /// <summary>The stored current index; with <paramref name="save"/> and auto-save on, it saves at the level's end.</summary>
        public int GetInitialValue(bool save)
        {
            if (requestIndex == 0)
            {
                GetCurrentIndex();
                GetIndexSpace();
            }
            if (save && autoSave) SubscribeSave();
            return currentIndex;
        }

        /// <summary>Moves the stored index on by one, as <see cref="ForceSave"/> does; only the first call per selector object acts.</summary>
        public void Save()
        {
            if (isSendSaveRequest) return;
            isSendSaveRequest = true;
            Advance(GetCurrentIndex() + 1);
        }

        /// <summary>
        /// Moves the stored index on (or to <paramref name="customCurrentIndex"/>) every time it is called.
        /// The step is taken from the stored index, read now: a selector object that never read it
        /// (one just loaded or created) holds 0 in memory, and moving on from that would write over
        /// the stored position.
        /// </summary>
        public void ForceSave(int? customCurrentIndex = null) => Advance(customCurrentIndex ?? GetCurrentIndex() + 1);

        /// <summary>Forgets the stored position; the definition stays.</summary>
        public void Clear()
        {
            SettingsStore.DeleteKey(IndexKey);
            SettingsStore.DeleteKey(SpaceKey);
        }

        public void SetMinMax(int min, int max, bool save)
        {
            this.min = min;
            this.max = max;
            if (!save) return;
            SettingsStore.SetInt("Selector" + tag + "min", min);
            SettingsStore.SetInt("Selector" + tag + "max", max);
        }

        public void SetUniqueValue(bool value)
        {
            unique = value;
            SettingsStore.SetInt("Selector" + tag + "unique", value ? 1 : 0);
        }

        public void SetAutoSaveValue(bool value)
        {
            autoSave = value;
            SettingsStore.SetInt("Selector" + tag + "autoSave", value ? 1 : 0);
        }

        public SelectionClass SetValues(string classTag, int min, int max, bool unique, bool autoSave) =>
            _Create(this, classTag, min, max, unique, autoSave);

        private void Advance(int next)
        {
            currentIndex = next;
            if (currentIndex > max - 1)
            {
                currentIndex = min;
                var space = GetIndexSpace();
                indexSpace = space + 1 > max - 1 ? 1 : space + 1;
                SettingsStore.SetInt(SpaceKey, indexSpace);
            }
            SettingsStore.SetInt(IndexKey, currentIndex);
        }

        private void SubscribeSave() => LevelEvents.OnFinishedOrFailedMany(_save ??= Save);
    }
}
