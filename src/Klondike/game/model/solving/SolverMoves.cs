using System;
using System.Collections.Generic;

namespace Klondike.Game.Model.Solving;

public sealed partial class Solver
{
    // Scores: cards turned up in the columns first, the deeper the better, then the stock's cards,
    // then cards home, columns emptied, runs split, cards taken back from the foundations.
    private const int TurnsUpCard = 100;
    private const int KingTurnsUpCard = 95;
    private const int HomeTurnsUpCard = 90;
    private const int StockHome = 75;
    private const int StockOnColumn = 65;
    private const int SplitFreesHome = 60;
    private const int StockKing = 55;
    private const int LastCardHome = 50;
    private const int TopHome = 45;
    private const int EmptiesColumn = 40;
    private const int Split = 20;
    private const int KingAlongColumns = 15;
    private const int FromHome = 10;
    private const int KingFromHome = 5;

    // The position as the search reads it, made anew by Scan for each position reached.
    private readonly int[] home = new int[Pile.FOUNDATIONS];
    private readonly int[] homePile = new int[Pile.FOUNDATIONS];
    private readonly int[] columnCount = new int[Pile.COLUMNS];
    private readonly int[] firstUp = new int[Pile.COLUMNS];
    private readonly int[] topFace = new int[Pile.COLUMNS];
    private readonly byte[] order = new byte[PlayingCard.COUNT];
    private int emptyFoundation;
    private int firstEmptyColumn;
    private int faceDown;
    private int stockCards;
    private int turned;

    // The face-down cards, the face-up column cards, the lowest face-up card of each column and the stock's cards, one bit a face.
    private ulong faceDownCards;
    private ulong faceUpInColumns;
    private ulong footsOfRuns;
    private ulong stockSet;
    private bool orderRead;

    // The part of the key that the stock plays no part in, kept by Key for the stock's other states.
    private ulong tableKey;

    // The position's own key, and the part of it the face-up column cards make, before mixing.
    private ulong positionKey;
    private ulong faceUpKey;

    private static bool IsRed(int face) => PlayingCard.IsRedFace(face);

    // Each card's two parents, the cards one higher of the other colour, one bit a face.
    private static readonly ulong[] parents = MakeParents();

    private static bool GoesOn(int face, int under) => under >= 0 && ((parents[face] >> under) & 1) != 0;

    private static ulong[] MakeParents()
    {
        var masks = new ulong[PlayingCard.COUNT];
        for (int face = 0; face < PlayingCard.COUNT; face++)
        {
            for (int under = 0; under < PlayingCard.COUNT; under++)
            {
                if (under % PlayingCard.SUIT_SIZE == face % PlayingCard.SUIT_SIZE + 1 && IsRed(under) != IsRed(face))
                {
                    masks[face] |= 1UL << under;
                }
            }
        }

        return masks;
    }

    /// <summary>The steps that play the stock card brought to the top when the waste holds <paramref name="shown"/> cards; gives how many were written.</summary>
    internal static int StockSteps(CardTable table, int shown, bool recycle, int to, Span<TableStep> steps)
    {
        int cards = table.Count(Pile.Stock);
        int turnedNow = cards - table.StockCount();
        int count = 0;
        if (recycle)
        {
            if (cards > turnedNow)
            {
                steps[count++] = TableStep.Turned(cards - turnedNow);
            }

            steps[count++] = TableStep.Recycled(cards);
            turnedNow = 0;
        }

        if (shown > turnedNow)
        {
            steps[count++] = TableStep.Turned(shown - turnedNow);
        }

        steps[count++] = TableStep.Moved(Pile.Stock, Pile.FromNumber(to), 1, turnedUnder: false);
        return count;
    }

    private bool FitsHome(int face) => home[SafeHome.Block(face)] == face % PlayingCard.SUIT_SIZE;

    /// <summary>The foundation a card goes to: its suit's, or the first empty one for an ace.</summary>
    private int HomeOf(int face)
    {
        int block = SafeHome.Block(face);
        return home[block] > 0 ? homePile[block] : emptyFoundation;
    }

    private void ScanHome()
    {
        emptyFoundation = -1;
        for (int b = 0; b < Pile.FOUNDATIONS; b++)
        {
            home[b] = 0;
            homePile[b] = -1;
        }

        for (int f = 0; f < Pile.FOUNDATIONS; f++)
        {
            Pile foundation = Pile.Foundation(f);
            ReadOnlySpan<byte> cards = work.Cards(foundation);
            if (cards.Length > 0)
            {
                int block = SafeHome.Block(cards[0] & 0x3F);
                home[block] = cards.Length;
                homePile[block] = foundation.Number;
            }
            else if (emptyFoundation < 0)
            {
                emptyFoundation = foundation.Number;
            }
        }
    }

    /// <summary>Reads the position just reached, once its safe cards are home (so the foundations are read already).</summary>
    private void Scan()
    {
        firstEmptyColumn = -1;
        faceDown = 0;
        faceDownCards = 0;
        faceUpInColumns = 0;
        footsOfRuns = 0;
        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            Pile column = Pile.Column(j);
            ReadOnlySpan<byte> cards = work.Cards(column);
            int n = cards.Length;
            int up = 0;
            while (up < n && (cards[up] & 0x80) == 0)
            {
                faceDownCards |= 1UL << (cards[up] & 0x3F);
                up++;
            }

            for (int k = up; k < n; k++)
            {
                faceUpInColumns |= 1UL << (cards[k] & 0x3F);
            }

            if (up < n)
            {
                footsOfRuns |= 1UL << (cards[up] & 0x3F);
            }

            columnCount[j] = n;
            firstUp[j] = up;
            faceDown += up;
            topFace[j] = n > 0 && (cards[n - 1] & 0x80) != 0 ? cards[n - 1] & 0x3F : -1;
            if (n == 0 && firstEmptyColumn < 0)
            {
                firstEmptyColumn = column.Number;
            }
        }

        // The stock's order is only needed where moves are looked for; its set and counts make the key.
        ReadOnlySpan<byte> deck = work.Cards(Pile.Stock);
        stockCards = deck.Length;
        stockSet = 0;
        int faceDownInStock = 0;
        for (int i = 0; i < deck.Length; i++)
        {
            stockSet |= 1UL << (deck[i] & 0x3F);
            faceDownInStock += (deck[i] >> 7) ^ 1;
        }

        turned = stockCards - faceDownInStock;
        orderRead = false;
    }

    /// <summary>The stock's cards in the order they come, read once per position when moves need it.</summary>
    private void ReadOrder()
    {
        if (!orderRead)
        {
            StockReach.Order(work, order, out _);
            orderRead = true;
        }
    }

    /// <summary>
    /// The position's key. The columns count by what each face-up card lies on: the face-down card
    /// under it, the foot of a column, or the card it lies on, where that card's twin (the same
    /// number and colour) lies face up in a column too, only the twins' number and colour: the runs
    /// on two such twins can trade places and play alike (see Splits). The face-down cards count as
    /// a set, since they never move; the foundations by suit; the stock as the set of its cards
    /// (they always come in the order they came in at first) and, where they matter, its turned cards
    /// and the recycles.
    /// </summary>
    private ulong Key()
    {
        ulong key = 0;

        // The cards whose twin lies face up in a column: each suit's cards trade places with its twin suit's.
        const ulong Suit = (1UL << PlayingCard.SUIT_SIZE) - 1;
        const ulong LowerOfPair = Suit | (Suit << (2 * PlayingCard.SUIT_SIZE));
        ulong twinUp = ((faceUpInColumns & LowerOfPair) << PlayingCard.SUIT_SIZE) | ((faceUpInColumns >> PlayingCard.SUIT_SIZE) & LowerOfPair);
        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            ReadOnlySpan<byte> cards = work.Cards(Pile.Column(j));
            int up = firstUp[j];
            for (int k = up; k < cards.Length; k++)
            {
                int face = cards[k] & 0x3F;
                int under;
                if (k == 0)
                {
                    under = PositionKeys.FOOT;
                }
                else
                {
                    under = cards[k - 1] & 0x3F;
                    if (k > up && ((twinUp >> under) & 1) != 0)
                    {
                        under = PositionKeys.TwinsOf(under);
                    }
                }

                key ^= PositionKeys.FaceUp(face, under);
            }
        }

        faceUpKey = key;
        tableKey = TableKey(key, faceDownCards);
        positionKey = WithStock(turned, work.Recycles);
        return positionKey;
    }

    private static ulong TableKey(ulong faceUp, ulong faceDown) => PositionKeys.Mix(faceUp) + PositionKeys.Mix(faceDown ^ 0xFDC0_0000_0000_0000UL);

    /// <summary>The cards whose twin lies face up in a column, given the face-up column cards.</summary>
    private static ulong TwinsUp(ulong faceUp)
    {
        const ulong Suit = (1UL << PlayingCard.SUIT_SIZE) - 1;
        const ulong LowerOfPair = Suit | (Suit << (2 * PlayingCard.SUIT_SIZE));
        return ((faceUp & LowerOfPair) << PlayingCard.SUIT_SIZE) | ((faceUp >> PlayingCard.SUIT_SIZE) & LowerOfPair);
    }

    /// <summary>The card of the same number and colour in the other suit.</summary>
    private static int TwinOf(int face) => (SafeHome.Block(face) ^ 1) * PlayingCard.SUIT_SIZE + face % PlayingCard.SUIT_SIZE;

    /// <summary>
    /// The face-up part of the key, <paramref name="key"/>, once <paramref name="face"/> has come face
    /// up into a column and lies on <paramref name="under"/> (a face-up top, or -1 for a card turned up
    /// on what lay under it, or laid in an empty column, given in <paramref name="downUnder"/>): its
    /// own term, and that of a card lying on its twin, which from now on lies on twins.
    /// </summary>
    private ulong FaceUpKeyWith(ulong key, ulong faceUpAfter, int face, int under, int downUnder)
    {
        ulong twinsUp = TwinsUp(faceUpAfter);
        int keyUnder = under < 0 ? downUnder : ((twinsUp >> under) & 1) != 0 ? PositionKeys.TwinsOf(under) : under;
        key ^= PositionKeys.FaceUp(face, keyUnder);
        int twin = TwinOf(face);
        if (((faceUpInColumns >> twin) & 1) != 0 && twin != under
            && work.TryFind(PlayingCard.FromFaceIndex(twin), out Pile pile, out int index) && index + 1 < work.Count(pile))
        {
            int onTwin = work.Cards(pile)[index + 1] & 0x3F;
            key ^= PositionKeys.FaceUp(onTwin, twin) ^ PositionKeys.FaceUp(onTwin, PositionKeys.TwinsOf(twin));
        }

        return key;
    }

    /// <summary>
    /// True when the run from card <paramref name="i"/> of column <paramref name="j"/>, laid on column
    /// top <paramref name="onto"/> (-1: in an empty column), gives a position seen already. The card
    /// it turns up or leaves on top must not go home unasked, so the move changes only the run's foot,
    /// a card turned up and a card lying on that card's twin.
    /// </summary>
    private bool RunLeadsToSeen(int j, int i, int onto)
    {
        ReadOnlySpan<byte> cards = work.Cards(Pile.Column(j));
        int up = firstUp[j];
        int foot = cards[i] & 0x3F;
        int left = i > 0 ? cards[i - 1] & 0x3F : -1;
        if (left >= 0 && FitsHome(left) && SafeHome.Holds(left, home))
        {
            return false;
        }

        bool turnsUp = i == up && i > 0;
        ulong faceUpAfter = turnsUp ? faceUpInColumns | (1UL << left) : faceUpInColumns;
        int footWas = i == 0 ? PositionKeys.FOOT : i == up || ((TwinsUp(faceUpInColumns) >> left) & 1) == 0 ? left : PositionKeys.TwinsOf(left);
        int footIs = onto < 0 ? PositionKeys.FOOT : ((TwinsUp(faceUpAfter) >> onto) & 1) != 0 ? PositionKeys.TwinsOf(onto) : onto;
        ulong key = faceUpKey ^ PositionKeys.FaceUp(foot, footWas) ^ PositionKeys.FaceUp(foot, footIs);
        ulong faceDownAfter = faceDownCards;
        if (turnsUp)
        {
            key = FaceUpKeyWith(key, faceUpAfter, left, -1, i == 1 ? PositionKeys.FOOT : cards[i - 2] & 0x3F);
            faceDownAfter &= ~(1UL << left);
        }

        return Seen(TableKey(key, faceDownAfter) + (positionKey - tableKey));
    }

    /// <summary>
    /// True when the stock card brought to the top with <paramref name="shown"/> cards turned (after a
    /// recycle or not), laid on column top <paramref name="onto"/>, gives a position seen already. Only
    /// where nothing goes home unasked after it: neither the card itself nor, in one-card draw, the
    /// waste's next card.
    /// </summary>
    private bool StockCardLeadsToSeen(int face, int onto, int shown, bool viaRecycle)
    {
        if (!freeStock)
        {
            if (FitsHome(face) && SafeHome.Holds(face, home))
            {
                return false;
            }

            if (draw == 1 && shown > 1 && FitsHome(order[shown - 2]) && SafeHome.Holds(order[shown - 2], home))
            {
                return false;
            }
        }

        ulong key = FaceUpKeyWith(faceUpKey, faceUpInColumns | (1UL << face), face, onto, PositionKeys.FOOT);
        return Seen(TableKey(key, faceDownCards) + StockKeyAfter(face, shown, viaRecycle));
    }

    /// <summary>
    /// True when column <paramref name="j"/>'s top going home gives a position seen already. Only
    /// where nothing goes home unasked after it: with its foundation one higher, no foundation's next
    /// card may be both safe and in reach.
    /// </summary>
    private bool TopHomeLeadsToSeen(int j)
    {
        ReadOnlySpan<byte> cards = work.Cards(Pile.Column(j));
        int n = cards.Length;
        int up = firstUp[j];
        int top = cards[n - 1] & 0x3F;
        int below = n > 1 ? cards[n - 2] & 0x3F : -1;
        int block = SafeHome.Block(top);
        home[block]++;
        try
        {
            if (SafeCardInReach(j, below, StockInReach(-1, 0)))
            {
                return false;
            }

            int under = n == 1 ? PositionKeys.FOOT : cards[n - 2] & 0x3F;
            if (n - 1 > up && ((TwinsUp(faceUpInColumns) >> under) & 1) != 0)
            {
                under = PositionKeys.TwinsOf(under);
            }

            ulong key = faceUpKey ^ PositionKeys.FaceUp(top, under);
            ulong faceUpAfter = faceUpInColumns & ~(1UL << top);
            int twin = TwinOf(top);
            if (((faceUpInColumns >> twin) & 1) != 0
                && work.TryFind(PlayingCard.FromFaceIndex(twin), out Pile pile, out int index) && index + 1 < work.Count(pile))
            {
                int onTwin = work.Cards(pile)[index + 1] & 0x3F;
                key ^= PositionKeys.FaceUp(onTwin, twin) ^ PositionKeys.FaceUp(onTwin, PositionKeys.TwinsOf(twin));
            }

            ulong faceDownAfter = faceDownCards;
            if (n - 1 == up && up > 0)
            {
                faceUpAfter |= 1UL << below;
                key = FaceUpKeyWith(key, faceUpAfter, below, -1, n == 2 ? PositionKeys.FOOT : cards[n - 3] & 0x3F);
                faceDownAfter &= ~(1UL << below);
            }

            return Seen(TableKey(key, faceDownAfter) + StockKeyNow());
        }
        finally
        {
            home[block]--;
        }
    }

    /// <summary>
    /// True when, with the foundations as they stand now, a foundation's next card is safe and would
    /// be sent home: on a column's top (column <paramref name="j"/>'s being <paramref name="newTop"/>),
    /// or in one-card draw on the waste's top, or anywhere in the stock when turns are free.
    /// </summary>
    private bool SafeCardInReach(int j, int newTop, ulong stockInReach)
    {
        ulong tops = newTop >= 0 ? 1UL << newTop : 0;
        for (int t = 0; t < Pile.COLUMNS; t++)
        {
            if (t != j && topFace[t] >= 0)
            {
                tops |= 1UL << topFace[t];
            }
        }

        for (int b = 0; b < Pile.FOUNDATIONS; b++)
        {
            int next = b * PlayingCard.SUIT_SIZE + home[b];
            if (home[b] < PlayingCard.SUIT_SIZE && SafeHome.Holds(next, home) && ((tops | stockInReach) & (1UL << next)) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The stock cards that would go home unasked were they safe: in one-card draw the waste's top,
    /// once the stock card <paramref name="played"/> (-1 for none) has left with
    /// <paramref name="shown"/> cards turned, or any stock card when turns are free.
    /// </summary>
    private ulong StockInReach(int played, int shown)
    {
        if (draw != 1 || stockCards == 0)
        {
            return 0;
        }

        if (freeStock)
        {
            return played < 0 ? stockSet : stockSet & ~(1UL << played);
        }

        if (played >= 0)
        {
            return shown > 1 ? 1UL << order[shown - 2] : 0;
        }

        ReadOnlySpan<byte> deck = work.Cards(Pile.Stock);
        return (deck[^1] & 0x80) != 0 ? 1UL << (deck[^1] & 0x3F) : 0;
    }

    /// <summary>
    /// True when the stock card brought to the top with <paramref name="shown"/> cards turned (after a
    /// recycle or not) going home gives a position seen already, where nothing goes home unasked after it.
    /// </summary>
    private bool StockHomeLeadsToSeen(int face, int shown, bool viaRecycle)
    {
        int block = SafeHome.Block(face);
        home[block]++;
        try
        {
            if (SafeCardInReach(-1, -1, StockInReach(face, shown)))
            {
                return false;
            }

            return Seen(tableKey + StockKeyAfter(face, shown, viaRecycle));
        }
        finally
        {
            home[block]--;
        }
    }

    /// <summary>The stock's part of the key once its card <paramref name="face"/>, brought to the top with <paramref name="shown"/> cards turned, has left.</summary>
    private ulong StockKeyAfter(int face, int shown, bool viaRecycle)
    {
        int shownAfter = shown - 1;
        int cardsAfter = stockCards - 1;
        int recycles = work.Recycles + (viaRecycle ? 1 : 0);
        bool unlimited = passes == ClassicRules.UNLIMITED_PASSES;
        int keyShown = freeStock || (unlimited && (shownAfter % draw == 0 || shownAfter == cardsAfter)) ? 0 : shownAfter;
        return StockKey(stockSet & ~(1UL << face), keyShown, unlimited ? 0 : recycles);
    }

    /// <summary>True when foundation block <paramref name="block"/>'s top laid on column top <paramref name="onto"/> (-1: in an empty column) gives a position seen already.</summary>
    private bool FromHomeLeadsToSeen(int block, int onto)
    {
        int face = block * PlayingCard.SUIT_SIZE + home[block] - 1;
        ulong key = FaceUpKeyWith(faceUpKey, faceUpInColumns | (1UL << face), face, onto, PositionKeys.FOOT);
        home[block]--;
        ulong stock = StockKeyNow();
        home[block]++;
        return Seen(TableKey(key, faceDownCards) + stock);
    }

    /// <summary>True when the position of this key has been searched already.</summary>
    private bool Seen(ulong key) => visited.Contains(key);

    /// <summary>The stock's part of the key as the stock stands, with the foundations as they stand in <see cref="home"/>.</summary>
    private ulong StockKeyNow()
    {
        bool unlimited = passes == ClassicRules.UNLIMITED_PASSES;
        int shown = freeStock || (unlimited && (turned % draw == 0 || turned == stockCards)) ? 0 : turned;
        return StockKey(stockSet, shown, unlimited ? 0 : work.Recycles);
    }

    /// <summary>The key of the position read last with the stock turned so far and the recycles made so.</summary>
    private ulong WithStock(int shownNow, int recycles)
    {
        // With free turns the turned count is no part of the position. With no limit on the passes, a
        // waste turned a whole number of turns from the recycled stock, or all through, and the
        // recycled stock each reach the other, so they are one position; only a limit makes recycles count.
        bool unlimited = passes == ClassicRules.UNLIMITED_PASSES;
        int shown = freeStock || (unlimited && (shownNow % draw == 0 || shownNow == stockCards)) ? 0 : shownNow;
        int counted = unlimited ? 0 : recycles;
        return tableKey + StockKey(stockSet, shown, counted);
    }

    private ulong StockKey(ulong cards, int shown, int counted)
    {
        ulong foundations = (uint)home[0] | ((uint)home[1] << 4) | ((uint)home[2] << 8) | ((uint)home[3] << 12);
        ulong state = foundations | ((ulong)(uint)shown << 16) | ((ulong)(uint)counted << 24);
        return PositionKeys.Mix(cards ^ PositionKeys.Mix(state + 0x570C_C000UL));
    }

    /// <summary>
    /// Notes as seen the positions this one can reach by turns alone, which can do nothing it cannot:
    /// the waste turned further in this pass, and, when a recycle is left, the next pass's.
    /// </summary>
    private void NoteTurnedFurther()
    {
        if (freeStock || stockCards == 0)
        {
            return;
        }

        int recycles = work.Recycles;
        for (int q = turned + draw; q < stockCards; q += draw)
        {
            visited.Add(WithStock(q, recycles));
        }

        if (turned < stockCards)
        {
            visited.Add(WithStock(stockCards, recycles));
        }

        if (ClassicRules.PassLeft(recycles, passes))
        {
            visited.Add(WithStock(0, recycles + 1));
        }
    }

    /// <summary>Sends the safe cards home, one after another, until none is left: column tops, and in one-card draw the stock's.</summary>
    private void SendSafeCardsHome()
    {
        Span<TableStep> steps = stackalloc TableStep[4];
        while (true)
        {
            ScanHome();
            if (!SendOneHome(steps))
            {
                return;
            }
        }
    }

    // Only the next card of each foundation can go home; where it lies says whether it is in reach.
    private bool SendOneHome(Span<TableStep> steps)
    {
        for (int b = 0; b < Pile.FOUNDATIONS; b++)
        {
            if (home[b] == PlayingCard.SUIT_SIZE)
            {
                continue;
            }

            int face = b * PlayingCard.SUIT_SIZE + home[b];
            if (!SafeHome.Holds(face, home) || !work.TryFind(PlayingCard.FromFaceIndex(face), out Pile pile, out int index))
            {
                continue;
            }

            bool onTop = index == work.Count(pile) - 1 && work[pile, index].FaceUp;
            if (pile.Kind == PileKind.Column && onTop)
            {
                Push(Rules.MoveStep(work, pile, 1, Pile.FromNumber(HomeOf(face))));
                return true;
            }

            if (pile.Kind != PileKind.Stock || draw != 1)
            {
                continue;
            }

            if (!freeStock)
            {
                if (onTop)
                {
                    Push(TableStep.Moved(Pile.Stock, Pile.FromNumber(HomeOf(face)), 1, turnedUnder: false));
                    return true;
                }

                continue;
            }

            // Turns cost nothing here, so a safe card anywhere in the stock is as good as on top.
            int inStock = StockReach.Order(work, order, out int turnedNow);
            orderRead = false;
            for (int q = 1; q <= inStock; q++)
            {
                if (order[q - 1] == face)
                {
                    int count = StockSteps(work, q, q < turnedNow, HomeOf(face), steps);
                    for (int k = 0; k < count; k++)
                    {
                        Push(steps[k]);
                    }

                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Every move worth trying from the scanned position, onto the move stack.</summary>
    private void Generate()
    {
        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            ColumnMoves(j);
        }

        StockMoves();
        HomeMoves();
    }

    // In the moves onto a column's top, only the first column that takes a card is tried: the other
    // one, if any, has its twin on top, and laying the card there gives a position of the same key.
    private void ColumnMoves(int j)
    {
        int n = columnCount[j];
        if (n == 0)
        {
            return;
        }

        Pile column = Pile.Column(j);
        ReadOnlySpan<byte> cards = work.Cards(column);
        int up = firstUp[j];
        int top = cards[n - 1] & 0x3F;

        // Safe cards went home already; this one may be wanted on the columns yet.
        if ((cards[n - 1] & 0x80) != 0 && FitsHome(top) && !TopHomeLeadsToSeen(j))
        {
            int score = n - 1 == up && up > 0 ? HomeTurnsUpCard + up : n == 1 ? LastCardHome : TopHome;
            AddMove(Candidate.Move(column.Number, HomeOf(top), 1, score));
        }

        for (int i = up; i < n; i++)
        {
            int face = cards[i] & 0x3F;
            int count = n - i;
            if (face % PlayingCard.SUIT_SIZE == PlayingCard.KING)
            {
                // A king at the bottom of its column is where an empty column would put it.
                if (i > 0 && firstEmptyColumn >= 0 && !RunLeadsToSeen(j, i, -1))
                {
                    AddMove(Candidate.Move(column.Number, firstEmptyColumn, count, i == up ? KingTurnsUpCard + up : KingAlongColumns));
                }

                continue;
            }

            // A run split off a face-up card only helps when that card goes home next (see Splits).
            if (i > up && !FitsHome(cards[i - 1] & 0x3F))
            {
                continue;
            }

            // An emptied column is only worth it as a place for a king, and only when none is empty yet.
            if (i == 0 && (firstEmptyColumn >= 0 || !KingCanMoveIn()))
            {
                continue;
            }

            int moveScore = i == up ? (up > 0 ? TurnsUpCard + up : EmptiesColumn) : SplitFreesHome;
            int thenHome = i > up ? HomeOf(cards[i - 1] & 0x3F) : 0;
            for (int t = 0; t < Pile.COLUMNS; t++)
            {
                if (t != j && GoesOn(face, topFace[t]))
                {
                    // A move to a position seen already is not worth making.
                    if (i == up && RunLeadsToSeen(j, i, topFace[t]))
                    {
                        break;
                    }

                    AddMove(i > up
                        ? Candidate.SplitHome(column.Number, Pile.Column(t).Number, count, thenHome, moveScore)
                        : Candidate.Move(column.Number, Pile.Column(t).Number, count, moveScore));
                    break;
                }
            }
        }
    }

    private void StockMoves()
    {
        if (stockCards == 0)
        {
            return;
        }

        ReadOrder();
        Span<byte> shown = stackalloc byte[PlayingCard.COUNT + 1];
        Span<bool> recycle = stackalloc bool[PlayingCard.COUNT + 1];
        int count = StockReach.Tops(stockCards, turned, draw, ClassicRules.PassLeft(work.Recycles, passes), shown, recycle);
        for (int k = 0; k < count; k++)
        {
            int q = shown[k];
            bool viaRecycle = recycle[k];
            int face = order[q - 1];
            int later = viaRecycle ? 2 : 0;
            if (FitsHome(face) && (!freeStock || NextOfSuitWaits(face)) && !StockHomeLeadsToSeen(face, q, viaRecycle))
            {
                AddMove(Candidate.Stock(q, viaRecycle, HomeOf(face), StockHome - later));
            }

            // A stock free at any time need not wait on a column for a card to come.
            if (freeStock && !CardToLayOn(face))
            {
                continue;
            }

            if (face % PlayingCard.SUIT_SIZE == PlayingCard.KING)
            {
                if (firstEmptyColumn >= 0 && !StockCardLeadsToSeen(face, -1, q, viaRecycle))
                {
                    AddMove(Candidate.Stock(q, viaRecycle, firstEmptyColumn, StockKing - later));
                }

                continue;
            }

            for (int t = 0; t < Pile.COLUMNS; t++)
            {
                if (GoesOn(face, topFace[t]))
                {
                    if (StockCardLeadsToSeen(face, topFace[t], q, viaRecycle))
                    {
                        break;
                    }

                    AddMove(Candidate.Stock(q, viaRecycle, Pile.Column(t).Number, StockOnColumn - later));
                    break;
                }
            }
        }
    }

    /// <summary>
    /// True when a card of the suit above this one lies face up in a column with only stock cards
    /// between: with free turns a stock card need not go home before it lets such a card follow.
    /// </summary>
    private bool NextOfSuitWaits(int face)
    {
        int last = SafeHome.Block(face) * PlayingCard.SUIT_SIZE + PlayingCard.KING;
        for (int next = face + 1; next <= last; next++)
        {
            ulong bit = 1UL << next;
            if ((faceUpInColumns & bit) != 0)
            {
                return true;
            }

            if ((stockSet & bit) == 0)
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>Foundation tops back onto the columns: never a safe one, which would only go straight home again.</summary>
    private void HomeMoves()
    {

        for (int b = 0; b < Pile.FOUNDATIONS; b++)
        {
            if (home[b] == 0)
            {
                continue;
            }

            int face = b * PlayingCard.SUIT_SIZE + home[b] - 1;
            if (SafeHome.Holds(face, home))
            {
                continue;
            }

            if (face % PlayingCard.SUIT_SIZE == PlayingCard.KING)
            {
                if (firstEmptyColumn >= 0)
                {
                    if (!FromHomeLeadsToSeen(b, -1))
                    {
                        AddMove(Candidate.Move(homePile[b], firstEmptyColumn, 1, KingFromHome));
                    }

                }

                continue;
            }

            for (int t = 0; t < Pile.COLUMNS; t++)
            {
                if (GoesOn(face, topFace[t]))
                {
                    if (!FromHomeLeadsToSeen(b, topFace[t]))
                    {
                        AddMove(Candidate.Move(homePile[b], Pile.Column(t).Number, 1, FromHome));
                    }

                    break;
                }
            }
        }
    }

    /// <summary>True when a king could go to an empty column next: one face up on face-down cards, one the stock can show, or one on top of its foundation.</summary>
    private bool KingCanMoveIn()
    {
        for (int b = 0; b < Pile.FOUNDATIONS; b++)
        {
            int king = b * PlayingCard.SUIT_SIZE + PlayingCard.KING;
            if (home[b] == PlayingCard.SUIT_SIZE || OnFaceDown(king) || InReach(king))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True when a card could be laid on this one next, by a move that needs it there: one lower of
    /// the other colour that lies face up at the foot of a column's face-up cards, or in the stock,
    /// or on top of its foundation.
    /// </summary>
    private bool CardToLayOn(int face)
    {
        int number = face % PlayingCard.SUIT_SIZE - 1;
        for (int b = 0; b < Pile.FOUNDATIONS; b++)
        {
            int child = b * PlayingCard.SUIT_SIZE + number;
            if (IsRed(child) != IsRed(face) && (home[b] == number + 1 || ((footsOfRuns | stockSet) & (1UL << child)) != 0))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the card lies face up in a column with a face-down card under it.</summary>
    private bool OnFaceDown(int face) =>
        work.TryFind(PlayingCard.FromFaceIndex(face), out Pile pile, out int index)
        && pile.Kind == PileKind.Column && index > 0 && work[pile, index].FaceUp && !work[pile, index - 1].FaceUp;

    private bool InStock(int face) => work.TryFind(PlayingCard.FromFaceIndex(face), out Pile pile, out _) && pile.Kind == PileKind.Stock;

    private bool InReach(int face)
    {
        if (stockCards == 0 || !InStock(face))
        {
            return false;
        }

        ReadOrder();
        Span<byte> shown = stackalloc byte[PlayingCard.COUNT + 1];
        Span<bool> recycle = stackalloc bool[PlayingCard.COUNT + 1];
        int count = StockReach.Tops(stockCards, turned, draw, ClassicRules.PassLeft(work.Recycles, passes), shown, recycle);
        for (int k = 0; k < count; k++)
        {
            if (order[shown[k] - 1] == face)
            {
                return true;
            }
        }

        return false;
    }

    private void Make(Candidate move)
    {
        if (!move.FromStock)
        {
            Pile from = Pile.FromNumber(move.From);
            Push(Rules.MoveStep(work, from, move.Count, Pile.FromNumber(move.To)));
            if (move.ThenHome != 0)
            {
                Push(Rules.MoveStep(work, from, 1, Pile.FromNumber(move.ThenHome)));
            }

            return;
        }

        Span<TableStep> steps = stackalloc TableStep[4];
        int count = StockSteps(work, move.Count, move.Recycle, move.To, steps);
        for (int k = 0; k < count; k++)
        {
            Push(steps[k]);
        }
    }

    /// <summary>
    /// True when the scanned position is won, or shown to be: every card home, or no card face down
    /// and the cards brought home one by one, the lowest first, from the columns and the stock. The
    /// steps of that finish come in <paramref name="rest"/>.
    /// </summary>
    private bool Finished(out IReadOnlyList<TableStep> rest)
    {
        rest = Array.Empty<TableStep>();
        if (home[0] + home[1] + home[2] + home[3] == PlayingCard.COUNT)
        {
            return true;
        }

        return faceDown == 0 && FinishesAlone(out rest);
    }
}
