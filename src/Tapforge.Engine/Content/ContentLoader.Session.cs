/*
 * Holds what one Load gathers, from the raw JSON of each file to the finished ContentSet. Load
 * drives it in a fixed order: Classify fills Templates, Looks and RecordFiles, then
 * ReadRecordFiles parses the chosen record files, looks and templates are read and checked,
 * ReadRecord turns records into plans, and Finish sorts the errors. The order matters because a
 * value asks HasResource and HasTemplate while it is read, so the names must be in place by then.
 * Problems do not stop the load: they go through FileError, directly or by way of a FileReader
 * that knows its file.
 */
using Tapforge.Engine.Particles;
using Tapforge.Engine.Animation;
using Tapforge.Engine.Core;
using Tapforge.Engine.Rendering;

namespace Tapforge.Engine.Content;

public sealed partial class ContentLoader
{
    /// <summary>The state of one <see cref="Load"/>: the files found, what they hold, and the errors.</summary>
    private sealed partial class LoadSession
    {
        private readonly ContentLoader _loader;
        private readonly List<ContentError> _errors = new();
        /// <summary>
        /// Counts every error of a file, listed or not, so that Finish can say how many were left
        /// out.
        /// </summary>
        private readonly Dictionary<string, int> _errorsPerFile = new(StringComparer.Ordinal);
        private readonly List<string> _files = new();
        /// <summary>
        /// Counts only files whose bytes were returned; a file that was refused or unreadable is in
        /// _files but adds nothing here.
        /// </summary>
        private long _bytes;

        public LoadSession(ContentLoader loader) => _loader = loader;

        public ContentTypes Types => _loader._types;

        public ContentResources Resources => _loader._resources;

        public Dictionary<string, TemplateDocument> Templates { get; } = new(StringComparer.Ordinal);

        public List<(string File, JsonItem? Json)> Looks { get; } = new();

        public Dictionary<string, LooksEntry> LooksEntries { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Keyed by resource path without extension. Classify keeps the highest Rank, root index *
        /// 2 plus 1 for .txt, so root 1's .json (2) beats root 0's .txt (1).
        /// </summary>
        public Dictionary<string, (int Rank, string Full, string Display, RecordShape Shape)> RecordFiles { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, RecordDocument> Records { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Parsed JSON waits here between ReadRecordFiles and ReadRecord; null marks a file whose
        /// error is already reported.
        /// </summary>
        private readonly Dictionary<string, JsonItem?> _recordJson = new(StringComparer.Ordinal);

        public void FileError(string file, int line, int column, string message, string path = "")
        {
            var n = _errorsPerFile.GetValueOrDefault(file) + 1;
            _errorsPerFile[file] = n;
            if (n <= MaxErrorsPerFile) _errors.Add(new ContentError(file, line, column, path, message));
        }

        /// <summary>The file's JSON, or null with its error reported (unreadable, too large, malformed, cut short).</summary>
        public JsonItem? ReadJson(string full, string display)
        {
            _files.Add(display);
            var bytes = _loader.ReadBounded(full, out var problem);
            if (bytes == null)
            {
                FileError(display, 1, 1, problem!);
                return null;
            }
            _bytes += bytes.Length;
            var duplicates = new List<(int, int, string)>();
            var item = JsonItemReader.Parse(bytes, out var error, duplicates);
            // Duplicate keys are reported even when the parse also fails, and they do not by
            // themselves turn the result into null here.
            foreach (var (l, c, m) in duplicates) FileError(display, l, c, m);
            if (error is { } e) FileError(display, e.Line, e.Column, e.Message);
            return item;
        }

        /// <summary>
        /// Runs once Classify has seen every file, so a record file that lost on rank is never
        /// opened and adds no errors.
        /// </summary>
        public void ReadRecordFiles()
        {
            foreach (var (path, (_, full, display, shape)) in RecordFiles)
            {
                Records[path] = new RecordDocument(path, display, shape);
                _recordJson[path] = ReadJson(full, display);
            }
        }

        public void ReadRecord(RecordDocument rec)
        {
            var json = _recordJson[rec.Path];
            if (json == null) return;
            // The null document marks this reader as a record's, which makes CheckLater check at
            // once instead of queueing.
            var reader = new FileReader(this, rec.File, null);
            if (json.Kind != JsonItemKind.Object)
            {
                reader.Error(json, "", "expected " + rec.Shape.Expected + ", got " + json.Describe());
                return;
            }
            // "$schema" points an editor at the schema; it is not one of the record's fields.
            var members = json.Members.Where(static m => m.Name != "$schema").ToList();
            // The copy keeps the original line and column, so an error about the record as a whole
            // still points into the file.
            var body = new JsonItem(JsonItemKind.Object, json.Line, json.Column) { Members = members };
            rec.Plan = rec.Shape.Read(body, "", reader);
        }

        public ContentSet Finish(TimeSpan elapsed)
        {
            foreach (var (file, n) in _errorsPerFile)
            {
                // With 43 errors, 40 are listed and this entry says 3 more. The line int.MaxValue
                // sorts it behind the file's other errors.
                if (n > MaxErrorsPerFile) _errors.Add(new ContentError(file, int.MaxValue, 1, "", (n - MaxErrorsPerFile) + " more errors in this file are not listed"));
            }
            _errors.Sort(static (a, b) =>
            {
                var c = string.CompareOrdinal(a.File, b.File);
                if (c != 0) return c;
                c = a.Line.CompareTo(b.Line);
                return c != 0 ? c : a.Column.CompareTo(b.Column);
            });
            // Only after the sort may the placeholder line become 1, or the summary would move to
            // the top of its file's errors.
            for (var i = 0; i < _errors.Count; i++)
            {
                if (_errors[i].Line == int.MaxValue) _errors[i] = _errors[i] with { Line = 1 };
            }
            _files.Sort(StringComparer.Ordinal);
            return new ContentSet(Templates, LooksEntries, Records, _errors, _files, _bytes, Resources, elapsed);
        }

        // ---- what values ask while they are read ----

        public bool HasResource(Type fieldType, string name, out string hint)
        {
            hint = "";
            if (LooksEntries.TryGetValue(name, out var e) && fieldType.IsAssignableFrom(e.Kind)) return true;
            if (Resources.Contains(fieldType, name)) return true;
            var known = new List<string>(Resources.Names(fieldType));
            foreach (var (n, entry) in LooksEntries)
            {
                if (fieldType.IsAssignableFrom(entry.Kind)) known.Add(n);
            }
            hint = Suggest.Hint(name, known, "known");
            return false;
        }

        public bool HasTemplate(string name, out string hint)
        {
            hint = "";
            if (Templates.ContainsKey(name)) return true;
            hint = Suggest.Hint(name, Templates.Keys, "templates");
            return false;
        }

        /// <summary>Reports into one file; template documents also collect the paths to check later.</summary>
        private sealed class FileReader : ValueReader
        {
            private readonly LoadSession _session;
            private readonly string _file;
            private readonly TemplateDocument? _doc;

            public FileReader(LoadSession session, string file, TemplateDocument? doc)
            {
                _session = session;
                _file = file;
                _doc = doc;
            }

            /// <summary>
            /// Set by the first error and never cleared, even if that error is past the listing
            /// limit; ReadTemplate relies on it.
            /// </summary>
            public bool Failed { get; private set; }

            public override ContentTypes Types => _session.Types;

            public override void Error(JsonItem at, string path, string message)
            {
                Failed = true;
                _session.FileError(_file, at.Line, at.Column, message, path);
            }

            public override bool HasResource(Type fieldType, string name, out string hint) => _session.HasResource(fieldType, name, out hint);

            public override bool HasTemplate(string name, out string hint) => _session.HasTemplate(name, out hint);

            public override void CheckLater(ValuePlan plan, JsonItem at, string path)
            {
                // While templates are being read, others may still be unread, so their checks are
                // queued on the document. For a record, plans of other kinds than the two below
                // need no check and pass.
                if (_doc != null) _doc.Checks.Add((plan, at, path));
                else if (plan is ObjectPathPlan) Error(at, path, "a path inside a template means nothing here");
                // Records are read once every template is checked: a template they name is checked now.
                else if (plan is TemplatePlan t) _session.CheckTemplateReference(t, at, path, this);
            }
        }
    }
}
