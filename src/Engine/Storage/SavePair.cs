namespace Engine.Storage;

/// <summary>What <see cref="SaveFileStore.CachePair"/> could not read because the system refused (null when fine).</summary>
public readonly record struct PairLoadResult(string? LeadProblem, string? PartnerProblem);

/// <summary>
/// Two store files that belong together, written as one generation.
/// A write-out stamps both files with the same new generation number and writes the partner first, then the
/// lead, whose stamp also says whether the partner was written (a partner with no memory copy is deleted after
/// the lead). So the lead decides: a reader takes the newest readable lead (the file, else its backup) and the
/// partner file or backup of the same generation; a lead that counts on a partner that is nowhere to be found
/// gives way to its backup. Files written before stamps existed are taken as they are.
/// </summary>
internal static class SavePair
{
    public const string UnpairedSuffix = ".unpaired-";

    public sealed record Loaded(Dictionary<string, object>? Lead, Dictionary<string, object>? Partner,
        string? LeadProblem, string? PartnerProblem, long HighestGeneration);

    public static Loaded Load(StoreFile store, string leadPath, string partnerPath)
    {
        var leads = new[] { ReadOne(store, leadPath), ReadOne(store, StoreFile.BackupPath(leadPath)) };
        if (leads[0].Status == StoreFileStatus.Blocked)
        {
            // Nothing of the pair is used: the partner alone would be half of someone's progress.
            return new Loaded(null, null, leads[0].Problem, null, 0);
        }
        var partners = new[] { ReadOne(store, partnerPath), ReadOne(store, StoreFile.BackupPath(partnerPath)) };
        string? partnerProblem = partners[0].Status == StoreFileStatus.Blocked ? partners[0].Problem : null;

        long highest = 0;
        foreach (var read in leads.Concat(partners))
            if (read.Stamp.Generation is long g)
                highest = Math.Max(highest, g);

        int leadIndex = -1, partnerIndex = -1;
        for (int i = 0; i < leads.Length && leadIndex < 0; i++)
        {
            var lead = leads[i];
            if (lead.Status != StoreFileStatus.Readable)
                continue;
            int match = Array.FindIndex(partners, p => p.Status == StoreFileStatus.Readable && p.Stamp.Generation == lead.Stamp.Generation);
            // A lead without a stamp is an old save: take it with whatever partner it had, as before.
            if (match >= 0 || lead.Stamp.Paired == false || lead.Stamp.Generation == null)
            {
                leadIndex = i;
                partnerIndex = match;
            }
        }

        if (leadIndex < 0)
        {
            int firstReadable = Array.FindIndex(leads, l => l.Status == StoreFileStatus.Readable);
            if (firstReadable >= 0)
            {
                // The partner of every readable lead is damaged or gone: keep the lead, the partner starts empty.
                leadIndex = firstReadable;
                Log.Warning($"Storage: no readable '{partnerPath}' goes with '{leadPath}'; it starts empty.");
            }
            else if (leads.Any(l => l.Status == StoreFileStatus.Unreadable))
            {
                // The lead is lost: its partner would be half of a save, so both start fresh and the partner is kept aside.
                SetAside(partnerPath, partners[0]);
                SetAside(StoreFile.BackupPath(partnerPath), partners[1]);
                return new Loaded(null, null, null, partnerProblem, highest);
            }
            else
            {
                // No lead at all: a fresh start, or a crash inside the very first write-out. An old partner without a
                // stamp is still taken as it is.
                int legacy = Array.FindIndex(partners, p => p.Status == StoreFileStatus.Readable && p.Stamp.Generation == null);
                return new Loaded(null, legacy >= 0 ? partners[legacy].Values : null, null, partnerProblem, highest);
            }
        }

        if (leadIndex == 1 || partnerIndex == 1)
        {
            Log.Warning(leadIndex == 1
                ? $"Storage: '{leadPath}' and its partner come back from their backups."
                : $"Storage: '{partnerPath}' comes back from its backup to match '{leadPath}'.");
            long? chosen = leads[leadIndex].Stamp.Generation;
            // A readable file the backups replace is set aside, never deleted: it may be the newest progress, kept
            // from its partner only by damage or a hand edit. Only a partner newer than the lead is dropped, as
            // the unfinished half of a write-out the lead never vouched for.
            bool partnerUnfinished = partners[0].Status == StoreFileStatus.Readable
                && partners[0].Stamp.Generation is long pg && chosen is long cg && pg > cg;
            PromoteBackups(leadPath, leadIndex == 1 && leads[0].Status == StoreFileStatus.Readable,
                leadIndex == 1, partnerPath, partnerIndex == 1 && partners[0].Status == StoreFileStatus.Readable && !partnerUnfinished,
                partnerIndex == 1);
        }
        return new Loaded(leads[leadIndex].Values, partnerIndex >= 0 ? partners[partnerIndex].Values : null,
            null, partnerProblem, highest);
    }

    /// <summary>
    /// Puts the chosen backups back in the files' places, in an order where a crash at any step still reads the
    /// same pair; otherwise the next write-out would push the abandoned newer file into the backup's place.
    /// </summary>
    private static void PromoteBackups(string leadPath, bool keepLead, bool lead, string partnerPath, bool keepPartner, bool partner)
    {
        try
        {
            if (lead) Replace(leadPath, keepLead);
            if (partner)
            {
                Replace(partnerPath, keepPartner);
                File.Move(StoreFile.BackupPath(partnerPath), partnerPath, overwrite: true);
            }
            if (lead) File.Move(StoreFile.BackupPath(leadPath), leadPath, overwrite: true);
            FolderFlush.Flush(Path.GetDirectoryName(leadPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The memory copies are right; the next write-out writes a newer pair over all of this.
            Log.Warning($"Storage: could not put the backups of '{leadPath}' back in place: {e.Message}");
        }
    }

    /// <summary>Clears a file's place for its backup: a readable file is renamed aside, a leftover deleted.</summary>
    private static void Replace(string path, bool keep)
    {
        if (!keep)
        {
            StoreFile.TryDeleteFile(path);
            return;
        }
        string aside = StoreFile.MoveAside(path);
        Log.Warning($"Storage: '{path}' does not match the rest of the save; the backups are used and it is kept as '{aside}'.");
    }

    private static StoreFileRead ReadOne(StoreFile store, string path)
    {
        var read = store.Read(path);
        if (read.Status == StoreFileStatus.Blocked && Directory.Exists(path))
        {
            // A folder in the file's place is left alone and read as no file; the write-out reports it. A backup
            // is named once here, not again each time a write-out skips it.
            if (!path.EndsWith(StoreFile.BackupSuffix, StringComparison.Ordinal) || store.NoteBlockedBackup(path))
                Log.Error($"Storage: cannot read '{path}': a folder is in the file's place; it is left alone.");
            return StoreFileRead.Missing;
        }
        if (read.Status == StoreFileStatus.Blocked)
            Log.Error($"Storage: cannot read '{path}': {read.Problem}; it is left alone.");
        return read;
    }

    private static void SetAside(string path, StoreFileRead read)
    {
        if (read.Status != StoreFileStatus.Readable)
            return;
        try
        {
            string aside = StoreFile.MoveAside(path, UnpairedSuffix);
            Log.Warning($"Storage: '{path}' has no readable partner; both start fresh and it is kept as '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Storage: cannot set '{path}' aside: {e.Message}");
        }
    }

    public static void Write(StoreFile store, long generation, string leadPath, Dictionary<string, object> leadValues,
        string partnerPath, Dictionary<string, object>? partnerValues, bool ownsPartner)
    {
        string? partnerTemp = null;
        SaveWriteException? partnerProblem = null;
        if (partnerValues != null)
        {
            try
            {
                partnerTemp = store.Prepare(partnerPath, partnerValues, new FileStamp(generation, null));
            }
            catch (SaveWriteException e)
            {
                // Save the lead anyway, marked as not counting on this partner.
                partnerProblem = e;
            }
        }

        string leadTemp;
        try
        {
            leadTemp = store.Prepare(leadPath, leadValues, new FileStamp(generation, partnerTemp != null));
        }
        catch
        {
            if (partnerTemp != null) StoreFile.Abandon(partnerTemp);
            throw;
        }

        if (partnerTemp != null)
        {
            try
            {
                store.Commit(partnerTemp, partnerPath);
            }
            catch
            {
                StoreFile.Abandon(leadTemp);
                throw;
            }
        }
        store.Commit(leadTemp, leadPath);

        if (ownsPartner && partnerValues == null)
        {
            // Nothing to write now, but the next level file would fail: say so while the player can still act.
            if (Directory.Exists(partnerPath))
                partnerProblem = new SaveWriteException(partnerPath, SaveProblemKind.FolderInPlace, "a folder is in the file's place");
            // Only now: until the lead says so, the old partner still belongs to the lead on disk.
            StoreFile.TryDeleteFile(partnerPath);
            StoreFile.TryDeleteFile(StoreFile.BackupPath(partnerPath));
            StoreFile.TryDeleteFile(StoreFile.TempPath(partnerPath));
        }
        if (partnerProblem != null)
            throw partnerProblem;
    }
}
