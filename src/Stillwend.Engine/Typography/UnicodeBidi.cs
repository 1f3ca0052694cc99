/*
 * Resolves a paragraph into one embedding level per UTF-16 unit, then derives per-line levels and
 * a visual order from them. Resolve must run first: it classifies the units, pairs isolates, fixes
 * the paragraph level, walks the explicit controls with a stack, and then hands isolating run
 * sequences to ResolveSequence for the weak, bracket, neutral and implicit rules. LineLevels and
 * IsRemoved read the classes left by the latest Resolve, so they have to be called before the
 * instance moves on to another paragraph. Reorder keeps no state and expects the levels of a
 * single line. The scratch arrays can be longer than the current paragraph and hold old data past
 * its end, so loops are bounded by the paragraph length rather than the array length.
 */
namespace Stillwend.Engine.Typography;

/// <summary>
/// The Unicode bidirectional algorithm (UAX #9) for one paragraph at a time: paragraph level, explicit embeddings,
/// overrides and isolates, weak types, bracket pairs, neutrals and implicit levels; then, per line, the reset of
/// trailing whitespace and the visual reordering. Levels are per UTF-16 unit (both halves of a surrogate pair
/// share one). Scratch arrays are kept, so a layout allocates only when it meets a longer paragraph.
/// </summary>
internal sealed class UnicodeBidi
{
    /// <summary>Deepest embedding level the algorithm allows.</summary>
    public const int MaxDepth = 125;

    /// <summary>
    /// Capacity of the opener stack. Meeting another opening bracket when it is full ends the
    /// pairing scan for that sequence, but pairs already found are still resolved.
    /// </summary>
    private const int MaxBracketDepth = 63;

    /// <summary>
    /// Classes as looked up, left untouched by the later rules. Tests for removed units, isolate
    /// matching and the trailing whitespace reset depend on that.
    /// </summary>
    private BidiClass[] initial = [];
    /// <summary>
    /// Working classes: overrides replace entries here, and each sequence writes its final classes
    /// back once it is done.
    /// </summary>
    private BidiClass[] types = [];
    private int[] bracketKey = []; // closing bracket (canonical) an opener pairs with, or the closer itself
    private byte[] bracketType = [];
    /// <summary>
    /// Index of the PDI closing the initiator at this index, or -1 when there is none;
    /// matchingInitiator is the reverse mapping.
    /// </summary>
    private int[] matchingPdi = [];
    private int[] matchingInitiator = [];
    /// <summary>
    /// Level run number of each unit that is not removed. MatchIsolates borrows the array as a
    /// stack first, so its contents mean nothing until ResolveSequences fills it.
    /// </summary>
    private int[] runOf = [];
    private int[] runFirst = [];
    private int[] runLast = [];
    /// <summary>
    /// Maps a position within the current sequence to its paragraph index, which makes units on
    /// both sides of an isolate neighbours.
    /// </summary>
    private int[] seq = [];
    private BidiClass[] seqTypes = [];
    /// <summary>
    /// Levels as they stood before any implicit rule, kept because the caller's levels are
    /// overwritten one sequence at a time.
    /// </summary>
    private byte[] explicitLevels = [];
    private int[] openers = new int[MaxBracketDepth];
    /// <summary>
    /// Bracket pairs as positions within the sequence, not paragraph indices; pairOpen and
    /// pairClose share an index.
    /// </summary>
    private int[] pairOpen = [];
    private int[] pairClose = [];
    /// <summary>
    /// Each push raises the level by at least one and none goes above MaxDepth, so the base entry
    /// plus 125 more is the deepest the stack gets.
    /// </summary>
    private readonly byte[] stackLevel = new byte[MaxDepth + 2];
    private readonly BidiClass[] stackOverride = new BidiClass[MaxDepth + 2];
    private readonly bool[] stackIsolate = new bool[MaxDepth + 2];
    private int length;

    /// <summary>Level of the paragraph last resolved: 0 left to right, 1 right to left.</summary>
    public int ParagraphLevel { get; private set; }

    /// <summary>
    /// Resolves the embedding level of every unit of one paragraph. requestedLevel -1 takes the paragraph level
    /// from the first strong letter, or neutralLevel when there is none.
    /// </summary>
    public void Resolve(ReadOnlySpan<char> text, int requestedLevel, Span<byte> levels, int neutralLevel = 0)
    {
        // The levels span needs room for at least this many units; it may be longer, and the
        // excess is left alone.
        int n = text.Length;
        Ensure(n);
        length = n;
        for (int i = 0; i < n; i++)
        {
            char ch = text[i];
            if (char.IsLowSurrogate(ch) && i > 0 && char.IsHighSurrogate(text[i - 1]))
            {
                // The second half of a pair repeats the class of the first so both resolve alike.
                // Its bracket type is cleared so that no value from an earlier paragraph survives
                // there.
                initial[i] = initial[i - 1];
                bracketType[i] = 0;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < n && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[i + 1]);
            var c = BidiData.ClassOf(cp);
            initial[i] = c;
            // Brackets count only while their class is ON. An opener and a closer match when their
            // keys are equal, so the opener stores its partner and the closer its own canonical
            // form.
            int bt = c == BidiClass.ON ? BidiData.BracketType(cp) : 0;
            bracketType[i] = (byte)bt;
            bracketKey[i] = bt == 1 ? BidiData.PairedBracket(cp) : bt == 2 ? BidiData.Canonical(cp) : 0;
        }
        Array.Copy(initial, types, n);
        // Has to come before the paragraph level is chosen, since FirstStrong jumps over isolates
        // by means of matchingPdi.
        MatchIsolates(n);
        // Only the lowest bit of a requested level counts, so 2 gives 0 and 3 gives 1. FirstStrong
        // reports Arabic letters as R, which leaves two strong cases here.
        ParagraphLevel = requestedLevel >= 0 ? requestedLevel & 1 : FirstStrong(0, n) switch
        {
            BidiClass.R => 1,
            BidiClass.L => 0,
            _ => neutralLevel & 1,
        };
        ResolveExplicit(n, levels);
        // Taken between the two stages: sequence boundaries need the explicit levels even after a
        // neighbour has received its implicit ones.
        levels[..n].CopyTo(explicitLevels);
        ResolveSequences(n, levels);
        for (int i = 0; i < n; i++)
        {
            // Going forward lets a row of removed units inherit the level of the last kept unit
            // before it. Those at the very start get the paragraph level.
            if (BidiData.IsRemovedByX9(initial[i])) levels[i] = i == 0 ? (byte)ParagraphLevel : levels[i - 1];
        }
    }

    /// <summary>
    /// Copies the paragraph levels of one line and resets separators and trailing whitespace (and isolate
    /// controls) to the paragraph level, as rule L1 asks.
    /// </summary>
    public void LineLevels(int start, int end, ReadOnlySpan<byte> paragraphLevels, Span<byte> lineLevels)
    {
        // Start and end are paragraph indices with end exclusive, while lineLevels is indexed from
        // the start of the line. In a left-to-right paragraph, R R WS at levels 1 1 1 becomes 1 1
        // 0 at the end of a line.
        byte para = (byte)ParagraphLevel;
        // The end of the line counts like a separator, so the backward walk begins in the trailing
        // state.
        bool trailing = true;
        for (int i = end - 1; i >= start; i--)
        {
            var c = initial[i];
            byte level = paragraphLevels[i];
            if (c is BidiClass.S or BidiClass.B)
            {
                level = para;
                // Whitespace just before a separator is reset too, even in the middle of a line.
                trailing = true;
            }
            else if (c is BidiClass.WS || BidiData.IsIsolateInitiator(c) || c == BidiClass.PDI || BidiData.IsRemovedByX9(c))
            {
                // Removed units and isolate controls do not end the trailing stretch, so
                // whitespace in front of them is still reset.
                if (trailing) level = para;
            }
            else
            {
                trailing = false;
            }
            lineLevels[i - start] = level;
        }
    }

    /// <summary>True for units the explicit rules remove (embedding controls, boundary neutrals): they have no place in the visual order.</summary>
    public bool IsRemoved(int index) => BidiData.IsRemovedByX9(initial[index]);

    /// <summary>
    /// Rule L2: fills order with the logical indices in visual order (left to right), reversing every run at
    /// or above each level from the highest down to the lowest odd one.
    /// </summary>
    public static void Reorder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        // With no odd level, minOdd stays at 255 and nothing is reversed, so purely left-to-right
        // lines keep their logical order.
        int max = 0, minOdd = 255;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            int l = levels[i];
            if (l > max) max = l;
            if ((l & 1) != 0 && l < minOdd) minOdd = l;
        }
        // Levels 0 1 1 2 2 1 start as 0 1 2 3 4 5. Level 2 reverses the fourth and fifth entries,
        // giving 0 1 2 4 3 5, then level 1 reverses the last five, giving 0 5 3 4 2 1.
        for (int level = max; level >= minOdd && level > 0; level--)
        {
            int i = 0;
            while (i < n)
            {
                // Levels are looked up through order because earlier passes have already moved the
                // indices.
                if (levels[order[i]] < level)
                {
                    i++;
                    continue;
                }
                int j = i;
                while (j + 1 < n && levels[order[j + 1]] >= level) j++;
                order.Slice(i, j - i + 1).Reverse();
                i = j + 1;
            }
        }
    }

    private void Ensure(int n)
    {
        // The arrays sized here grow together, so one length stands for them all. Old contents are
        // dropped, which is why this runs before anything is filled; at least doubling keeps
        // reallocation rare.
        if (initial.Length >= n) return;
        int size = Math.Max(n, initial.Length * 2);
        initial = new BidiClass[size];
        types = new BidiClass[size];
        bracketKey = new int[size];
        bracketType = new byte[size];
        matchingPdi = new int[size];
        matchingInitiator = new int[size];
        runOf = new int[size];
        runFirst = new int[size];
        runLast = new int[size];
        seq = new int[size];
        seqTypes = new BidiClass[size];
        explicitLevels = new byte[size];
        pairOpen = new int[size];
        pairClose = new int[size];
    }

    // BD9: each isolate initiator with the PDI that closes it.
    private void MatchIsolates(int n)
    {
        // In LRI a LRI b PDI, the PDI pops the inner initiator, so indices 2 and 4 pair up and the
        // outer initiator keeps -1. A PDI that meets an empty stack stays unmatched as well.
        int depth = 0;
        for (int i = 0; i < n; i++)
        {
            matchingPdi[i] = -1;
            matchingInitiator[i] = -1;
        }
        // runOf doubles as the stack of open initiators here; it is rebuilt later.
        for (int i = 0; i < n; i++)
        {
            var c = initial[i];
            if (BidiData.IsIsolateInitiator(c))
            {
                runOf[depth++] = i;
            }
            else if (c == BidiClass.PDI && depth > 0)
            {
                int opener = runOf[--depth];
                matchingPdi[opener] = i;
                matchingInitiator[i] = opener;
            }
        }
    }

    // P2/P3: the first strong type, skipping isolated content.
    private BidiClass FirstStrong(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            var c = initial[i];
            if (c == BidiClass.L) return BidiClass.L;
            if (c is BidiClass.R or BidiClass.AL) return BidiClass.R;
            if (BidiData.IsIsolateInitiator(c))
            {
                // An initiator that is never closed isolates the rest of the paragraph, so no
                // strong letter after it can count.
                if (matchingPdi[i] < 0) return BidiClass.ON;
                // Lands on the PDI, and the loop increment then steps past it.
                i = matchingPdi[i];
            }
        }
        return BidiClass.ON;
    }

    // X1 to X8.
    private void ResolveExplicit(int n, Span<byte> levels)
    {
        // Depth is the number of stack entries, so the current one is at depth - 1. The base entry
        // pushed next is never popped.
        int depth = 0;
        Push(ref depth, (byte)ParagraphLevel, BidiClass.ON, false);
        // Controls that could not be pushed are counted, so their closers cancel against these
        // counts instead of popping an entry that belongs to something else.
        int overflowIsolates = 0, overflowEmbeddings = 0, validIsolates = 0;
        for (int i = 0; i < n; i++)
        {
            var c = types[i];
            int top = depth - 1;
            switch (c)
            {
                case BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO:
                {
                    bool rtl = c is BidiClass.RLE or BidiClass.RLO;
                    // The next higher odd level for right to left, even for left to right: from 0
                    // these are 1 and 2, from 1 they are 3 and 2.
                    int level = rtl ? (stackLevel[top] + 1) | 1 : (stackLevel[top] + 2) & ~1;
                    // Once something has overflowed, later controls are refused even if their
                    // level would fit. At level 124 an LRE would need 126 and fails; an RLE after
                    // it could reach 125 but is counted too, which keeps openers and closers
                    // nested.
                    if (level <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        var over = c == BidiClass.RLO ? BidiClass.R : c == BidiClass.LRO ? BidiClass.L : BidiClass.ON;
                        Push(ref depth, (byte)level, over, false);
                    }
                    else if (overflowIsolates == 0)
                    {
                        overflowEmbeddings++;
                    }
                    levels[i] = stackLevel[top];
                    break;
                }
                case BidiClass.RLI or BidiClass.LRI or BidiClass.FSI:
                {
                    // The initiator sits at the level outside the isolate, as its PDI will, so the
                    // text around the isolate can be joined into one sequence.
                    levels[i] = stackLevel[top];
                    if (stackOverride[top] != BidiClass.ON) types[i] = stackOverride[top];
                    bool rtl = c == BidiClass.RLI;
                    if (c == BidiClass.FSI)
                    {
                        // An FSI takes its direction from the first strong letter inside it,
                        // searching to the end of the paragraph when it has no PDI. Without a
                        // strong letter it is left to right.
                        int end = matchingPdi[i] >= 0 ? matchingPdi[i] : n;
                        rtl = FirstStrong(i + 1, end) == BidiClass.R;
                    }
                    int level = rtl ? (stackLevel[top] + 1) | 1 : (stackLevel[top] + 2) & ~1;
                    if (level <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        validIsolates++;
                        Push(ref depth, (byte)level, BidiClass.ON, true);
                    }
                    else
                    {
                        overflowIsolates++;
                    }
                    break;
                }
                case BidiClass.PDI:
                {
                    // This PDI closes an isolate that was never pushed, so the stack stays as it
                    // is.
                    if (overflowIsolates > 0)
                    {
                        overflowIsolates--;
                    }
                    else if (validIsolates > 0)
                    {
                        // Closing an isolate also closes the embeddings left open inside it, both
                        // the overflowed and the pushed ones. A positive validIsolates guarantees
                        // an isolate entry on the stack, which stops the loop.
                        overflowEmbeddings = 0;
                        while (!stackIsolate[depth - 1]) depth--;
                        depth--;
                        validIsolates--;
                    }
                    // Read again after popping, so the PDI gets the level and override that
                    // surround the isolate.
                    top = depth - 1;
                    levels[i] = stackLevel[top];
                    if (stackOverride[top] != BidiClass.ON) types[i] = stackOverride[top];
                    break;
                }
                case BidiClass.PDF:
                {
                    // A PDF inside an overflowed isolate has no effect. Otherwise it first cancels
                    // an overflowed embedding, and only then pops an entry, never an isolate's or
                    // the base one.
                    if (overflowIsolates > 0)
                    {
                    }
                    else if (overflowEmbeddings > 0)
                    {
                        overflowEmbeddings--;
                    }
                    else if (!stackIsolate[top] && depth >= 2)
                    {
                        depth--;
                    }
                    levels[i] = stackLevel[top];
                    break;
                }
                case BidiClass.B:
                    levels[i] = (byte)ParagraphLevel;
                    break;
                case BidiClass.BN:
                    // Unlike ordinary characters, these keep their class under an override.
                    levels[i] = stackLevel[top];
                    break;
                default:
                    levels[i] = stackLevel[top];
                    if (stackOverride[top] != BidiClass.ON) types[i] = stackOverride[top];
                    break;
            }
        }
    }

    /// <summary>
    /// Does no bounds check; callers push only levels that are higher than the current one and at
    /// most MaxDepth.
    /// </summary>
    private void Push(ref int depth, byte level, BidiClass over, bool isolate)
    {
        stackLevel[depth] = level;
        stackOverride[depth] = over;
        stackIsolate[depth] = isolate;
        depth++;
    }

    // X9, X10: level runs joined into isolating run sequences, each resolved on its own.
    private void ResolveSequences(int n, Span<byte> levels)
    {
        int runs = 0;
        int runLevel = -1;
        for (int i = 0; i < n; i++)
        {
            // Removed units neither start nor split a run, though they can lie between its first
            // and last index.
            if (BidiData.IsRemovedByX9(initial[i])) continue;
            if (runs == 0 || levels[i] != runLevel)
            {
                runFirst[runs] = i;
                runs++;
                runLevel = levels[i];
            }
            runLast[runs - 1] = i;
            runOf[i] = runs - 1;
        }
        for (int r = 0; r < runs; r++)
        {
            int first = runFirst[r];
            if (initial[first] == BidiClass.PDI && matchingInitiator[first] >= 0)
            {
                int opener = matchingInitiator[first];
                // This is the mirror of the joining test below, so a run taken into an earlier
                // sequence is not resolved a second time.
                if (runLast[runOf[opener]] == opener) continue; // already part of the opener's sequence
            }
            int count = 0;
            // For a RLI b PDI c in a left-to-right paragraph the levels are 0 0 1 0 0. The first
            // sequence joins indices 0, 1, 3 and 4, b forms its own, and the run starting at the
            // PDI is skipped.
            int cur = r;
            while (true)
            {
                for (int i = runFirst[cur]; i <= runLast[cur]; i++)
                {
                    if (!BidiData.IsRemovedByX9(initial[i])) seq[count++] = i;
                }
                int last = runLast[cur];
                if (!BidiData.IsIsolateInitiator(initial[last]) || matchingPdi[last] < 0) break;
                int next = runOf[matchingPdi[last]];
                if (next == cur || runFirst[next] != matchingPdi[last]) break;
                cur = next;
            }
            ResolveSequence(count, levels);
        }
    }

    /// <summary>
    /// Works on a compact copy of the classes, where adjacent entries are neighbours in the
    /// sequence. Each rule rewrites that copy for the next, so the order of the passes matters.
    /// Count is at least 1, because a run begins with a kept unit.
    /// </summary>
    private void ResolveSequence(int count, Span<byte> levels)
    {
        // Boundaries compare explicit levels: neighbouring sequences may already hold their implicit ones.
        int level = explicitLevels[seq[0]];
        // The nearest kept unit before the sequence sets the boundary, with the paragraph level
        // standing in at the start of the paragraph.
        int prev = seq[0] - 1;
        while (prev >= 0 && BidiData.IsRemovedByX9(initial[prev])) prev--;
        int prevLevel = prev >= 0 ? explicitLevels[prev] : ParagraphLevel;
        // The higher of the two levels gives the direction at the edge: level 0 text after level 1
        // text starts from R, since the maximum is odd.
        var sos = (Math.Max(prevLevel, level) & 1) != 0 ? BidiClass.R : BidiClass.L;
        int lastPos = seq[count - 1];
        int succLevel;
        if (BidiData.IsIsolateInitiator(types[lastPos]))
        {
            succLevel = ParagraphLevel;
        }
        else
        {
            int next = lastPos + 1;
            while (next < length && BidiData.IsRemovedByX9(initial[next])) next++;
            succLevel = next < length ? explicitLevels[next] : ParagraphLevel;
        }
        var eos = (Math.Max(succLevel, level) & 1) != 0 ? BidiClass.R : BidiClass.L;

        var t = seqTypes.AsSpan(0, count);
        for (int k = 0; k < count; k++) t[k] = types[seq[k]];

        // W1: marks take the type of what they follow.
        for (int k = 0; k < count; k++)
        {
            if (t[k] != BidiClass.NSM) continue;
            // Marks are handled in order, so a second mark sees the resolved class of the first: R
            // NSM NSM becomes R R R. After an isolate control a mark turns neutral.
            if (k == 0) t[k] = sos;
            else t[k] = BidiData.IsIsolateInitiator(t[k - 1]) || t[k - 1] == BidiClass.PDI ? BidiClass.ON : t[k - 1];
        }
        // W2, W3: European numbers after Arabic letters are Arabic numbers; Arabic letters are R.
        var lastStrong = sos;
        for (int k = 0; k < count; k++)
        {
            var c = t[k];
            // AL EN becomes AL AN, while in AL L EN the nearer L leaves the number European.
            if (c is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = c;
            else if (c == BidiClass.EN && lastStrong == BidiClass.AL) t[k] = BidiClass.AN;
        }
        for (int k = 0; k < count; k++)
        {
            // Only now may AL merge with R, because the pass before has to tell them apart.
            if (t[k] == BidiClass.AL) t[k] = BidiClass.R;
        }
        // W4: one separator between two numbers of a kind joins them.
        for (int k = 1; k < count - 1; k++)
        {
            // EN CS EN becomes three EN, but EN CS CS EN and EN CS AN stay as they are, since both
            // direct neighbours must be numbers of the same kind.
            var c = t[k];
            if (c == BidiClass.ES && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
            else if (c == BidiClass.CS && t[k - 1] == BidiClass.EN && t[k + 1] == BidiClass.EN) t[k] = BidiClass.EN;
            else if (c == BidiClass.CS && t[k - 1] == BidiClass.AN && t[k + 1] == BidiClass.AN) t[k] = BidiClass.AN;
        }
        // W5: terminators next to European numbers become European numbers.
        for (int k = 0; k < count; k++)
        {
            if (t[k] != BidiClass.ET) continue;
            // The whole row of terminators is judged at once, and a number on either side is
            // enough: ET ET EN becomes EN EN EN.
            int end = k;
            while (end < count && t[end] == BidiClass.ET) end++;
            bool en = (k > 0 && t[k - 1] == BidiClass.EN) || (end < count && t[end] == BidiClass.EN);
            if (en)
            {
                for (int j = k; j < end; j++) t[j] = BidiClass.EN;
            }
            k = end - 1;
        }
        // W6: remaining separators and terminators are neutral.
        for (int k = 0; k < count; k++)
        {
            // These units were not ON when classified, so they carry no bracket type and the
            // bracket pass ignores them.
            if (t[k] is BidiClass.ES or BidiClass.ET or BidiClass.CS) t[k] = BidiClass.ON;
        }
        // W7: European numbers in left-to-right context are L.
        lastStrong = sos;
        for (int k = 0; k < count; k++)
        {
            var c = t[k];
            if (c is BidiClass.L or BidiClass.R) lastStrong = c;
            else if (c == BidiClass.EN && lastStrong == BidiClass.L) t[k] = BidiClass.L;
        }

        var embedding = (level & 1) != 0 ? BidiClass.R : BidiClass.L;
        // Runs before the other neutrals, so that a bracket given a direction serves as strong
        // context for the spaces and punctuation beside it.
        ResolveBrackets(t, count, sos, embedding);

        // N1, N2: neutrals between two strong types of one direction take it; others the embedding direction.
        for (int k = 0; k < count; k++)
        {
            if (!IsNeutral(t[k])) continue;
            int end = k;
            while (end < count && IsNeutral(t[end])) end++;
            // Numbers count as R here: R WS EN makes the space R, whereas L WS R falls back to the
            // embedding direction. No neutral is left after this loop.
            var before = k == 0 ? sos : StrongOrNumber(t[k - 1]);
            var after = end == count ? eos : StrongOrNumber(t[end]);
            var resolved = before == after ? before : embedding;
            for (int j = k; j < end; j++) t[j] = resolved;
            k = end - 1;
        }

        // I1, I2.
        for (int k = 0; k < count; k++)
        {
            var c = t[k];
            int l = level;
            // From level 0, L stays 0, R goes to 1 and numbers to 2; from level 1, R stays and the
            // rest go to 2. Explicit levels end at 125, so the result is at most 126 and fits a
            // byte.
            if ((level & 1) == 0)
            {
                if (c == BidiClass.R) l += 1;
                else if (c is BidiClass.AN or BidiClass.EN) l += 2;
            }
            else if (c is BidiClass.L or BidiClass.EN or BidiClass.AN)
            {
                l += 1;
            }
            int pos = seq[k];
            levels[pos] = (byte)l;
            types[pos] = c;
        }
    }

    // N0: paired brackets take the direction of what they enclose, or of what precedes them.
    private void ResolveBrackets(Span<BidiClass> t, int count, BidiClass sos, BidiClass embedding)
    {
        int openCount = 0;
        int pairs = 0;
        for (int k = 0; k < count; k++)
        {
            int pos = seq[k];
            // A bracket under an override already has a strong class, so it does not pair.
            if (t[k] != BidiClass.ON || bracketType[pos] == 0) continue;
            if (bracketType[pos] == 1)
            {
                if (openCount == MaxBracketDepth) break;
                openers[openCount++] = k;
            }
            else
            {
                // Searches from the innermost opener outwards. A match also discards the openers
                // above it: in ( [ ) the square bracket is dropped and a later ] finds no partner.
                // A closer without a match leaves the stack untouched.
                for (int s = openCount - 1; s >= 0; s--)
                {
                    if (bracketKey[seq[openers[s]]] != bracketKey[pos]) continue;
                    pairOpen[pairs] = openers[s];
                    pairClose[pairs] = k;
                    pairs++;
                    openCount = s;
                    break;
                }
            }
        }
        if (pairs == 0) return;
        // Pairs are recorded as they close, so in ( [ ] ) the inner one comes first. Sorting by
        // opener resolves the outer pair first, and the inner one can then see its direction as
        // context.
        SortPairs(pairs);
        var opposite = embedding == BidiClass.L ? BidiClass.R : BidiClass.L;
        for (int p = 0; p < pairs; p++)
        {
            int open = pairOpen[p], close = pairClose[p];
            bool foundEmbedding = false, foundOpposite = false;
            for (int k = open + 1; k < close; k++)
            {
                // Numbers inside the brackets count as R. One match with the embedding direction
                // settles the pair, so the scan can stop there.
                var d = StrongOrNumber(t[k]);
                if (d == embedding)
                {
                    foundEmbedding = true;
                    break;
                }
                if (d == opposite) foundOpposite = true;
            }
            BidiClass resolved;
            if (foundEmbedding)
            {
                resolved = embedding;
            }
            else if (foundOpposite)
            {
                // Only the opposite direction was found inside, so the text before decides. With
                // embedding L, R ( R ) makes the brackets R, but L ( R ) makes them L. With no
                // strong class before them, the start of the sequence decides.
                var context = sos;
                for (int k = open - 1; k >= 0; k--)
                {
                    var d = StrongOrNumber(t[k]);
                    if (d is BidiClass.L or BidiClass.R)
                    {
                        context = d;
                        break;
                    }
                }
                resolved = context == opposite ? opposite : embedding;
            }
            else
            {
                // Nothing strong inside: the brackets stay ON and are resolved with the other
                // neutrals.
                continue;
            }
            SetBracket(t, open, count, resolved);
            SetBracket(t, close, count, resolved);
        }
    }

    private void SetBracket(Span<BidiClass> t, int k, int count, BidiClass resolved)
    {
        t[k] = resolved;
        // Marks after a bracket follow its new direction. The first mark rule changed only the
        // copy in t, so types still shows which units were marks.
        for (int j = k + 1; j < count && types[seq[j]] == BidiClass.NSM; j++) t[j] = resolved;
    }

    private void SortPairs(int pairs)
    {
        // Insertion sort in place, moving both arrays together so that each opener keeps its
        // closer.
        for (int i = 1; i < pairs; i++)
        {
            int o = pairOpen[i], c = pairClose[i];
            int j = i - 1;
            while (j >= 0 && pairOpen[j] > o)
            {
                pairOpen[j + 1] = pairOpen[j];
                pairClose[j + 1] = pairClose[j];
                j--;
            }
            pairOpen[j + 1] = o;
            pairClose[j + 1] = c;
        }
    }

    /// <summary>
    /// Isolate controls are included, so an isolate affects the text around it like a neutral
    /// character.
    /// </summary>
    private static bool IsNeutral(BidiClass c)
        => c is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>
    /// Reduces a class to the direction it lends to nearby neutrals and brackets; ON means it lends
    /// none.
    /// </summary>
    private static BidiClass StrongOrNumber(BidiClass c) => c switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };
}
