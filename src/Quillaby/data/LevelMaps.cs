namespace Quillaby;

public sealed partial class GameConfig
{
    // Board maps of the levels in order, one string per row from the top, cells separated by spaces.
    // "0" is no cell, "a" a plain cell; the other letters add locks, rocks, floors, walls, holes,
    // drop items, changing and star tiles (the map letters above).
    static readonly string[][] LevelMaps =
    [
        // 1: plain rectangle
        [
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
        ],
        // 2: arch: a square with its top corners cut off; the bottom corners stay, since with them
        // clipped too this second level was barely won 9 games in 10 with its four targets
        [
            "0 a a a a a 0",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
        ],
        // 3: a notch in each side, high up; tiles slide in diagonally into the side columns below them
        // (notches lower down, or at the top and bottom, made this early level harder than meant)
        [
            "a a a a a a a",
            "a a a a a a a",
            "0 a a a a a 0",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
        ],
        // 4: heart
        [
            "0 a a a 0 a a a 0",
            "a a a a a a a a a",
            "a a a a a a a a a",
            "a a a a a a a a a",
            "0 a a a a a a a 0",
            "0 0 a a a a a 0 0",
            "0 0 0 a a a 0 0 0",
        ],
        // 5: barrel: the hourglass opened up to a wide waist
        [
            "0 a a a a a a 0",
            "a a a a a a a a",
            "a a a a a a a a",
            "a a a a a a a a",
            "0 a a a a a a 0",
            "a a a a a a a a",
            "a a a a a a a a",
            "a a a a a a a a",
            "0 a a a a a a 0",
        ],
        // 6: floor frame with two inner bars
        [
            "a a a a a a a",
            "a f f f f f a",
            "a f a f a f a",
            "a f a f a f a",
            "a f f f f f a",
            "a a a a a a a",
        ],
        // 7: floor square inside a plain rim, hollow cross at its heart
        [
            "a a a a a a a a a",
            "a f f f f f f f a",
            "a f f f f f f f a",
            "a f f f 0 f f f a",
            "a f f 0 0 0 f f a",
            "a f f f 0 f f f a",
            "a f f f f f f f a",
            "a f f f f f f f a",
            "a a a a a a a a a",
        ],
        // 8: plus-shaped board; floor in the centre and the inner arms
        [
            "0 0 0 a a a 0 0 0",
            "0 0 0 a a a 0 0 0",
            "0 0 0 f f f 0 0 0",
            "a a f f f f f a a",
            "a a f f f f f a a",
            "a a f f f f f a a",
            "0 0 0 f f f 0 0 0",
            "0 0 0 a a a 0 0 0",
            "0 0 0 a a a 0 0 0",
        ],
        // 9: five hole pairs leading into the middle
        [
            "0  a  a  a  a  a  a  a  0",
            "a  a  a  a  i1 a  a  a  a",
            "a  a  i2 a  0  a  i3 a  a",
            "a  a  0  i4 o1 i5 0  a  a",
            "a  a  o2 0  a  0  o3 a  a",
            "a  a  a  0  a  0  a  a  a",
            "a  a  a  o4 a  o5 a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "0  a  a  a  a  a  a  a  0",
        ],
        // 10: first drop items: one already on the bottom row leaves after the first move, two more wait just
        // above it; the spare item from the top can take a hole chute down either side
        [
            "a   a   a   a   a   a   a",
            "a   a   a   a   a   a   a",
            "a   i1  a   a   a   i2  a",
            "a   0   a   a   a   0   a",
            "a   0   a   a   a   0   a",
            "a   o1  a   a   a   o2  a",
            "a   a   a   a   a   a   a",
            "a   a   u   a   u   a   a",
            "a   a   a   u   a   a   a",
        ],
        // 11: rounded diamond of floor with little room around it
        [
            "0 0 0 a a a 0 0 0",
            "0 0 0 f f f 0 0 0",
            "0 0 f f f f f 0 0",
            "a f f f f f f f a",
            "a f f f f f f f a",
            "a f f f f f f f a",
            "0 0 f f f f f 0 0",
            "0 0 0 f f f 0 0 0",
            "0 0 0 a a a 0 0 0",
        ],
        // 12: house under a pointed roof: one drop item on the bottom row, out after the first move, and two
        // just above it, a cell apart on either side of it (with all three two rows up it was won under half
        // the time, far below the levels before it; with the two far apart a good player still lost one in six)
        [
            "0 0 0 a a a 0 0 0",
            "0 0 a a a a a 0 0",
            "0 a a a a a a a 0",
            "a a a a a a a a a",
            "a a a a a a a a a",
            "a a a a a a a a a",
            "a a a a a a a a a",
            "a a a u a u a a a",
            "a a a a u a a a a",
        ],
        // 13: floor ring with a cross inside
        [
            "0 a a a f a a a 0",
            "a f f f f f f f a",
            "a f a a a a a f a",
            "a f a a f a a f a",
            "a f a f f f a f a",
            "a f a a f a a f a",
            "a f a a a a a f a",
            "a f f f f f f f a",
            "0 a a a f a a a 0",
        ],
        // 14: rounded board: drop items in a cup low down, the middle one on the exit row so it leaves after
        // the first move (all three side by side above it, a good player still lost one game in four), the two
        // beside it a run along the bottom away; the rest come from the top mixed with items of the other
        // kind, and hole chutes down both sides skip two rows
        [
            "0   a   a   a   a   a   a   a   0",
            "0   a   a   a   a   a   a   a   0",
            "a   i1  a   a   a   a   a   i2  a",
            "a   0   a   a   a   a   a   0   a",
            "a   0   a   a   a   a   a   0   a",
            "a   o1  a   a   a   a   a   o2  a",
            "a   a   a   a   a   a   a   a   a",
            "a   a   a   u   a   u   a   a   a",
            "a   a   a   a   u   a   a   a   a",
        ],
        // 15: floor at the middle of every side, rocks in the corners, and a spare floor cell inside the top
        // and bottom ones (with three rocks a corner and every floor cell needed, it was a wall)
        [
            "d a a f f f a a d",
            "a a a a f a a a a",
            "a a a a a a a a a",
            "f a a a a a a a f",
            "f a a a a a a a f",
            "f a a a a a a a f",
            "a a a a a a a a a",
            "a a a a f a a a a",
            "d a a f f f a a d",
        ],
        // 16: rocks over floor in a checker across the middle
        [
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "a  d  a  a  a  a  a  d  a",
            "a  fd a  fd a  fd a  fd a",
            "fd a  fd a  fd a  fd a  fd",
            "a  fd a  fd a  fd a  fd a",
            "fd a  fd a  fd a  fd a  fd",
            "a  fd a  fd a  fd a  fd a",
            "a  a  a  a  a  a  a  a  a",
        ],
        // 17: floor around a short hole in the centre
        [
            "a   a   a   a   a   a   a   a   a",
            "a   f   f   f   a   f   f   f   a",
            "a   f   f   f   f   f   f   f   a",
            "a   a   a   f   fi0 f   a   a   a",
            "a   a   a   f   0   f   a   a   a",
            "a   a   a   f   fo0 f   a   a   a",
            "a   f   f   f   f   f   f   f   a",
            "a   f   f   f   a   f   f   f   a",
            "a   a   a   a   a   a   a   a   a",
        ],
        // 18: rock diamond in the middle
        [
            "0 a a a a a a a 0",
            "a a a a a a a a a",
            "a a a a d a a a a",
            "a a a d a d a a a",
            "a a d a a a d a a",
            "a a a d a d a a a",
            "a a a a d a a a a",
            "a a a a a a a a a",
            "0 a a a a a a a 0",
        ],
        // 19: two small boards joined by four holes
        [
            "0  0  a  a  a  a  a  0  0",
            "0  a  a  a  a  a  a  a  0",
            "0  a  a  a  a  a  a  a  0",
            "0  i1 a  i2 d  i3 a  i4 0",
            "0  0  0  0  0  0  0  0  0",
            "0  0  0  0  0  0  0  0  0",
            "0  o1 a  o2 d  o3 a  o4 0",
            "0  a  a  a  a  a  a  a  0",
            "0  a  a  a  a  a  a  a  0",
            "0  0  a  a  a  a  a  0  0",
        ],
        // 20: nine rocks like a die showing a cross of five
        [
            "0 0 a a a a a 0 0",
            "0 a a a a a a a 0",
            "a a d a d a d a a",
            "a a a a a a a a a",
            "a a d a d a d a a",
            "a a a a a a a a a",
            "a a d a d a d a a",
            "0 a a a a a a a 0",
            "0 0 a a a a a 0 0",
        ],
        // 21: floor diamond split by a wall down its middle, the wall only across its five middle rows; two
        // floor cells more than the target (with one spare and seven walls it was won far less often than
        // the levels before it)
        [
            "0  a  a  a  a  a  a  0",
            "a  a  a  a  a  a  a  a",
            "a  a  f  f  f  f  a  a",
            "a  f  f  f  fl f  f  a",
            "f  f  f  f  fl f  f  f",
            "f  f  f  f  fl f  f  f",
            "a  f  f  f  fl f  f  a",
            "a  a  f  f  fl f  a  a",
            "a  a  f  f  f  f  a  a",
        ],
        // 22: floor under rocks behind walls
        [
            "a   a   a   a   a   a   a   a   a",
            "a   ar  fd  al  a   ar  fd  al  a",
            "a   ar  fd  al  a   ar  fd  al  a",
            "a   ar  fd  al  a   ar  fd  al  a",
            "a   a   at  a   a   a   at  a   a",
            "a   ar  fdq fd  fd  fd  fdq al  a",
            "a   a   ar  fdq fd  fdq al  a   a",
            "d   a   a   ar  fdq al  a   a   d",
            "d   d   a   a   a   a   a   d   d",
        ],
        // 23: rocks guard the corners and the centre
        [
            "e d a a a a a d e",
            "d a a a a a a a d",
            "a a a a a a a a a",
            "a a a a a a a a a",
            "a a a a e a a a a",
            "a a a a a a a a a",
            "a a a a a a a a a",
            "d a a a a a a a d",
            "e d a a a a a d e",
        ],
        // 24: floor brackets with narrow sides and a two-layer cross inside; a spare floor cell in the middle
        // of each side (with one spare cell in all it was a wall after the easy levels before it)
        [
            "0  a  a  a  a  a  a  0",
            "f  f  f  a  a  f  f  f",
            "f  fd a  a  a  a  fd f",
            "f  0  a  k  k  a  0  f",
            "f  f  k  k  k  k  f  f",
            "f  0  a  k  k  a  0  f",
            "f  fd a  a  a  a  fd f",
            "f  f  f  a  a  f  f  f",
            "0  a  a  a  a  a  a  0",
        ],
        // 25: floor diamond studded with rocks, its tips narrowed by gaps
        [
            "0  a  a  0  f  0  a  a  0",
            "a  a  a  f  f  f  a  a  a",
            "a  a  f  f  fd f  f  a  a",
            "0  f  f  f  f  f  f  f  0",
            "f  f  fd f  fd f  fd f  f",
            "0  f  f  f  f  f  f  f  0",
            "a  a  f  f  fd f  f  a  a",
            "a  a  a  f  f  f  a  a  a",
            "0  a  a  0  f  0  a  a  0",
        ],
        // 26: two floor bands around a long hole, a floor cell under its exit, so that not every floor cell
        // is needed
        [
            "a   a   a   a   a   a   a   a   a",
            "f   f   f   f   fi1 f   f   f   f",
            "f   f   f   f   0   f   f   f   f",
            "f   f   f   f   0   f   f   f   f",
            "a   a   a   a   0   a   a   a   a",
            "f   f   f   f   0   f   f   f   f",
            "f   f   f   f   0   f   f   f   f",
            "f   f   f   f   fo1 f   f   f   f",
            "a   a   a   a   f   a   a   a   a",
        ],
        // 27: two-layer diamond in a floor rim, walls at the sides
        [
            "0  a  a  a  f  a  a  a  0",
            "a  a  a  f  f  f  a  a  a",
            "a  a  f  k  k  k  f  a  a",
            "ar f  k  k  k  k  k  f  al",
            "f  k  k  k  k  k  k  k  f",
            "ar f  k  k  k  k  k  f  al",
            "a  a  f  k  k  k  f  a  a",
            "a  a  a  f  f  f  a  a  a",
            "0  a  a  a  f  a  a  a  0",
        ],
        // 28: walled centre column, rocks around and at the middle of every side
        [
            "ad a  a  a  ad a  a  a  ad",
            "a  a  a  a  ae a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  ar a  al a  a  a",
            "ad ae a  ar a  al a  ae ad",
            "a  a  a  ar a  al a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  ae a  a  a  a",
            "ad a  a  a  ad a  a  a  ad",
        ],
        // 29: floor in the corners of a ring
        [
            "f f a a a a a f f",
            "f a a a a a a a f",
            "a a a a a a a a a",
            "a a a 0 0 0 a a a",
            "f a a 0 0 0 a a f",
            "a a a 0 0 0 a a a",
            "a a a a a a a a a",
            "f a a a a a a a f",
            "f f a a a a a f f",
        ],
        // 30: two floor bands with two-layer rocks, a gap between them
        [
            "0  0  a  a  a  a  a  0  0",
            "0  a  a  a  a  a  a  a  0",
            "a  a  a  a  a  a  a  a  a",
            "f  f  fe f  fe f  fe f  f",
            "f  f  a  0  0  0  a  f  f",
            "f  f  fe f  fe f  fe f  f",
            "a  a  a  a  a  a  a  a  a",
            "0  a  a  a  a  a  a  a  0",
            "0  0  a  a  a  a  a  0  0",
        ],
        // 31: notches at the middle of every side
        [
            "a a a a 0 a a a a",
            "a a a a 0 a a a a",
            "a a a a a a a a a",
            "a a a a a a a a a",
            "0 0 a a a a a 0 0",
            "a a a a a a a a a",
            "a a a a a a a a a",
            "a a a a 0 a a a a",
            "a a a a 0 a a a a",
        ],
        // 32: tower with a narrow top: its three drop items in a chevron pointing down, the middle one on the
        // exit row and gone after the first move, the two beside it freed by runs along the bottom (a chevron
        // one row higher, under a stepped top, was a wall after five easy levels)
        [
            "0 a a a a a 0",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
            "a a a a a a a",
            "a a u a u a a",
            "a a a u a a a",
        ],
        // 33: two-layer pool at the bottom, walled at its sides and at the top of its three middle cells, and
        // reaching three cells of the bottom row, so two of its two-layer cells are spare (none were)
        [
            "0  a  a  a  a  a  a  a  0",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "a  ft a  a  a  a  a  ft a",
            "ar k  k  kt kt kt k  k  al",
            "ar k  ke k  k  k  ke k  al",
            "ar k  k  k  k  k  k  k  al",
            "0  a  a  k  k  k  a  a  0",
        ],
        // 34: rocks at the middle of every side, the upper pair at the sides one cell in (all eight on the rim
        // walled this level off, a third fewer wins than the five before it); two levels but the top pair
        [
            "0 a a d d a a 0",
            "a a a a a a a a",
            "a a a a a a a a",
            "a e a a a a e a",
            "a a a a a a a a",
            "e a a a a a a e",
            "a a a a a a a a",
            "a a a a a a a a",
            "0 a a e e a a 0",
        ],
        // 35: a window of two-layer floor at the centre: a square frame with a cross through it, locked at
        // two opposite corners (locked at all four it was a wall), rocks on floor in its four panes and at
        // its heart; the cross runs out to both sides and to rocks on floor at the top and bottom edges.
        // Every two-layer cell is needed.
        [
            "a  a  a  a  ef a  a  a  a",
            "a  a  a  a  k  a  a  a  a",
            "a  a  ck k  k  k  k  a  a",
            "a  a  k  ef k  ef k  a  a",
            "a  k  k  k  ef k  k  k  a",
            "a  a  k  ef k  ef k  a  a",
            "a  a  k  k  k  k  ck a  a",
            "a  a  a  a  k  a  a  a  a",
            "a  a  a  a  ef a  a  a  a",
        ],
        // 36: two-layer floor band with rocks in the middle column
        [
            "0 a a a a a a a 0",
            "a a a a d a a a a",
            "k k k k k k k k k",
            "k k k k e k k k k",
            "k k k k k k k k k",
            "k k k k e k k k k",
            "k k k k k k k k k",
            "a a a a d a a a a",
            "0 a a a a a a a 0",
        ],
        // 37: two-layer floor band with locks
        [
            "0  a  a  a  a  a  a  a  0",
            "a  a  a  a  a  a  a  a  a",
            "a  b  a  a  kb a  a  b  a",
            "k  kb k  k  k  k  k  kb k",
            "kc k  k  k  kc k  k  k  kc",
            "k  kb k  k  k  k  k  kb k",
            "a  b  a  a  kb a  a  b  a",
            "a  a  a  a  a  a  a  a  a",
            "0  a  a  a  a  a  a  a  0",
        ],
        // 38: floor funnel into a hole that opens onto two-layer floor, under one-level locks
        [
            "a   a   a   a   a   a   a   a   a",
            "a   f   f   a   a   a   f   f   a",
            "a   a   f   f   f   f   f   a   a",
            "a   a   a   f   fi1 f   a   a   a",
            "a   a   a   a   0   a   a   a   a",
            "k   k   kb  k   ko1 k   kb  k   k",
            "k   kb  k   k   k   k   k   kb  k",
            "k   k   kb  k   k   k   kb  k   k",
            "a   a   a   k   a   k   a   a   a",
        ],
        // 39: two-layer cross, corner rocks and locked floor
        [
            "e  a  a  a  f  a  a  a  e",
            "a  fe a  a  k  a  a  fe a",
            "a  a  fb a  k  a  fb a  a",
            "a  a  a  k  k  k  a  a  a",
            "k  k  k  k  k  k  k  k  k",
            "a  a  a  k  k  k  a  a  a",
            "a  a  fc a  k  a  fc a  a",
            "a  fe a  a  k  a  a  fe a",
            "e  a  a  a  f  a  a  a  e",
        ],
        // 40: drop items past walls and two one-level rocks (two-level rocks beside the walls and one in the
        // middle of the lower board held too many items up)
        [
            "0  0  a  a  a  a  a  0  0",
            "0  a  a  a  a  a  a  a  0",
            "a  a  a  a  a  a  a  a  a",
            "a  ar a  a  a  a  a  al a",
            "a  ar a  d  a  d  a  al a",
            "a  ar a  a  a  a  a  al a",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
        ],
        // 41: two-layer diamond with one-level locks and a rock at its heart
        [
            "0  0  a  a  a  a  a  0  0",
            "0  a  a  a  kb a  a  a  0",
            "a  a  a  k  k  k  a  a  a",
            "a  a  k  kb k  kb k  a  a",
            "k  kb k  k  ke k  k  kb k",
            "a  a  k  kb k  kb k  a  a",
            "a  a  a  k  k  k  a  a  a",
            "0  a  a  a  kb a  a  a  0",
            "0  0  a  a  a  a  a  0  0",
        ],
        // 42: six holes into a two-layer floor
        [
            "a   a   a   a   a   a   a   a   a",
            "a   a   a   a   a   a   a   a   a",
            "a   ai1 ai2 ai3 a   ai4 ai5 ai6 a",
            "a   0   0   0   k   0   0   0   a",
            "k   ko1 ko2 ko3 k   ko4 ko5 ko6 k",
            "k   k   k   k   k   k   k   k   k",
            "k   k   kb  k   k   k   kb  k   k",
            "a   k   k   k   k   k   k   k   a",
            "a   a   a   a   a   a   a   a   a",
        ],
        // 43: two-layer cross with locks, its top tip narrowed by gaps, rocks at the corners; the bottom tip
        // is open (narrowed too, it could only be cleared by runs down the middle column and was a wall)
        [
            "e  a  a  0  k  0  a  a  e",
            "a  a  a  a  k  a  a  a  a",
            "a  a  k  a  bk a  k  a  a",
            "a  a  a  d  k  d  a  a  a",
            "k  k  bk k  k  k  bk k  k",
            "a  a  a  d  k  d  a  a  a",
            "a  a  k  a  bk a  k  a  a",
            "a  a  a  a  k  a  a  a  a",
            "e  a  a  a  k  a  a  a  e",
        ],
        // 44: two-layer rocks down three shafts at the bottom (both edges walled off by gaps, and the centre),
        // with a ring of rocks around three locks above
        [
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "a  a  e  a  b  a  e  a  a",
            "a  a  a  e  a  e  a  a  a",
            "a  e  a  b  a  b  a  e  a",
            "a  a  a  a  e  a  a  a  a",
            "e  a  a  a  e  a  a  a  e",
            "e  0  a  a  e  a  a  0  e",
            "e  0  a  e  e  e  a  0  e",
        ],
        // 45: two-layer floor bars with rocks behind side gaps, locked centre column
        [
            "a  a  a  a  a  a  a  a  a",
            "k  k  a  a  a  a  a  k  k",
            "k  kd a  a  c  a  a  kd k",
            "k  k  0  a  a  a  0  k  k",
            "k  ke a  a  d  a  a  ke k",
            "k  k  0  a  a  a  0  k  k",
            "k  kd a  a  c  a  a  kd k",
            "k  k  a  a  a  a  a  k  k",
            "a  a  a  a  a  a  a  a  a",
        ],
        // 46: two-layer floor bowl under locks
        [
            "0  a  a  a  a  a  a  a  0",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "a  a  c  a  c  a  c  a  a",
            "k  a  a  a  a  a  a  a  k",
            "k  k  ke k  ke k  ke k  k",
            "k  k  k  k  k  k  k  k  k",
            "a  a  a  a  a  a  a  a  a",
        ],
        // 47: two-layer floor in a 2 x 2 pocket at each corner, the bottom pockets half closed by gaps so they
        // take runs along the edges to clear, the top ones open along the top row (all four half closed, it
        // was a wall); a single gap at the centre
        [
            "k  k  a  a  a  a  a  k  k",
            "k  k  a  a  a  a  a  k  k",
            "0  a  a  a  a  a  a  a  0",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  0  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "0  a  a  a  a  a  a  a  0",
            "k  k  a  a  a  a  a  k  k",
            "k  k  0  a  a  a  0  k  k",
        ],
        // 48: locks, rocks and changing tiles under an open top
        [
            "0 a a a a a a a 0",
            "0 a a a a a a a 0",
            "0 a a a a a a a 0",
            "0 a a a a a a a 0",
            "e w e w e w e w e",
            "a b w b w b w b a",
            "b w e w e w e w b",
            "a b w b w b w b a",
            "d w e w e w e w d",
        ],
        // 49: floor in three lanes split by gaps, stars in the middle lane; floor at the bottom of the middle
        // lane and beside the side lanes' tops too, so that not every floor cell is needed (with two spare cells
        // and stars in every lane it was a wall)
        [
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "f  f  0  f  f  f  0  f  f",
            "f  f  0  f  fx f  0  f  f",
            "f  f  0  f  f  f  0  f  f",
            "f  f  0  f  f  f  0  f  f",
            "f  f  0  f  fx f  0  f  f",
            "f  f  0  f  f  f  0  f  f",
            "f  f  0  f  f  f  0  f  f",
        ],
        // 50: two-layer floor on the rim, side shafts behind gaps open at the middle row (fully shut, the
        // shafts' floor was rarely cleared in time), floor diamond with stars
        [
            "a  a  k  k  k  k  k  a  a",
            "a  a  a  a  fx a  a  a  a",
            "k  0  a  f  f  f  a  0  k",
            "k  0  f  f  f  f  f  0  k",
            "k  a  fx f  kx f  fx a  k",
            "k  0  f  f  f  f  f  0  k",
            "k  0  a  f  f  f  a  0  k",
            "a  a  a  a  fx a  a  a  a",
            "a  a  k  k  k  k  k  a  a",
        ],
        // 51: diamond of stars on two-layer floor
        [
            "0  a  a  a  d  a  a  a  0",
            "a  a  a  a  kx a  a  a  a",
            "a  a  a  kx kx kx a  a  a",
            "a  a  kx kx kx kx kx a  a",
            "d  kx kx kx kx kx kx kx d",
            "a  a  kx kx kx kx kx a  a",
            "a  a  a  kx kx kx a  a  a",
            "a  a  a  a  kx a  a  a  a",
            "0  a  a  a  d  a  a  a  0",
        ],
        // 52: floor ring with stars inside, gaps beside the inner cross but for the middle row's
        [
            "0 0 a a a a a 0 0",
            "0 f f f f f f f 0",
            "a f a a a a a f a",
            "a f 0 x f x 0 f a",
            "a f a f f f a f a",
            "a f 0 x f x 0 f a",
            "a f a a a a a f a",
            "0 f f f f f f f 0",
            "0 0 a a a a a 0 0",
        ],
        // 53: floor in a checker with rocks and stars, locked but for the cells around the middle square
        [
            "a  a  a  a  fb a  a  a  a",
            "fd a  f  a  fx a  f  a  fd",
            "a  f  a  fb a  fb a  f  a",
            "fb a  fx fb fb a  fx a  fb",
            "a  fb a  fb fd fb a  fb a",
            "fb a  fx a  fb fb fx a  fb",
            "a  f  a  fb a  fb a  f  a",
            "fd a  f  a  fx a  f  a  fd",
            "a  a  a  a  fb a  a  a  a",
        ],
        // 54: floor in the bottom rows below a hollow centre, one star in the bottom row
        [
            "0  0  a  a  a  a  a  0  0",
            "0  a  a  a  a  a  a  a  0",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  0  a  a  a  a",
            "a  a  a  0  0  0  a  a  a",
            "a  a  a  a  0  a  a  a  a",
            "f  f  a  a  a  a  a  f  f",
            "f  f  f  f  fx f  f  f  f",
            "f  f  f  f  f  f  f  f  f",
        ],
        // 55: locked floor in a checker with stars at its heart and four points between, plain floor in its
        // corners (stars there too made the end of the game a wall), so that about one floor cell in four is spare
        [
            "f  fb a  fb a  fb a  fb f",
            "fb a  fb a  fb a  fb a  fb",
            "a  fb fx fb a  fb fx fb a",
            "fb a  fb a  fx a  fb a  fb",
            "a  fb a  fx fx fx a  fb a",
            "fb a  fb a  fx a  fb a  fb",
            "a  fb fx fb a  fb fx fb a",
            "fb a  fb a  fb a  fb a  fb",
            "f  fb a  fb a  fb a  fb f",
        ],
        // 56: two-layer band with rocks, stars and changing tiles
        [
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  kx a  a  a  a",
            "k  kd k  k  kw k  k  kd k",
            "kx k  ke k  d  k  ke k  kx",
            "k  kd k  k  kw k  k  kd k",
            "a  a  a  a  kx a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
            "a  a  a  a  a  a  a  a  a",
        ],
    ];
}
