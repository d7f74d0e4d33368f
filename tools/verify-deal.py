#!/usr/bin/env python3
"""Recomputes a hand's deal from its reveal, as docs/game.md ("Fair deals") describes it.

    verify-deal.py HAND KEY_HEX CONTRIBUTIONS_HEX [--dealer SEAT] [--key-commitment HEX] [--deal-commitment HEX]
    verify-deal.py --example

Prints the key commitment, the seed, the deal commitment, the wall and every seat's 13 dealt tiles; with
commitments given, exits 1 when one does not match.
"""
import hashlib
import hmac
import struct
import sys

M = (1 << 64) - 1


def rotl(x, k):
    return ((x << k) | (x >> (64 - k))) & M


def wall(seed):
    deck = []
    for suit in range(3):
        for value in range(1, 10):
            deck += [(suit << 4) | value] * 4
    deck += [0x35] * 4
    s = list(struct.unpack("<4Q", seed))
    if s == [0, 0, 0, 0]:
        x, s = 0, []
        for _ in range(4):
            x = (x + 0x9E3779B97F4A7C15) & M
            z = x
            z = ((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9) & M
            z = ((z ^ (z >> 27)) * 0x94D049BB133111EB) & M
            s.append(z ^ (z >> 31))

    def next_value():
        result = (rotl((s[1] * 5) & M, 7) * 9) & M
        t = (s[1] << 17) & M
        s[2] ^= s[0]
        s[3] ^= s[1]
        s[1] ^= s[2]
        s[0] ^= s[3]
        s[2] ^= t
        s[3] = rotl(s[3], 45)
        return result

    for i in range(111, 0, -1):
        bound = i + 1
        limit = M - (M % bound)
        while True:
            r = next_value()
            if r < limit:
                break
        j = r % bound
        deck[i], deck[j] = deck[j], deck[i]
    return bytes(deck)


def main(argv):
    if argv[1:] == ["--example"]:
        argv = [argv[0], "1", bytes(range(32)).hex(), b"".join(bytes([s + 1]) * 32 for s in range(4)).hex()]
    if len(argv) < 4:
        print(__doc__)
        return 2
    hand, key, contributions = int(argv[1]), bytes.fromhex(argv[2]), bytes.fromhex(argv[3])
    if len(key) != 32 or len(contributions) != 128:
        print("the key is 32 bytes and the contributions 128")
        return 2
    options = dict(zip(argv[4::2], argv[5::2]))
    n = struct.pack(">I", hand)
    key_commitment = hashlib.sha256(b"MIREL-KEY-V1" + n + key).hexdigest()
    seed = hmac.new(key, b"MIREL-DEAL-V1" + n + contributions, hashlib.sha256).digest()
    deal_commitment = hashlib.sha256(b"MIREL-COMMIT-V1" + n + key + contributions).hexdigest()
    tiles = wall(seed)
    dealer = int(options.get("--dealer", "0"))
    print("key commitment ", key_commitment)
    print("seed           ", seed.hex())
    print("deal commitment", deal_commitment)
    print("wall           ", " ".join("%02x" % t for t in tiles))
    for seat in range(4):
        dealt = sorted(tiles[r * 4 + (seat - dealer) % 4] for r in range(13))
        extra = " + %02x" % tiles[52] if seat == dealer else ""
        print("seat %d dealt    %s%s" % (seat, " ".join("%02x" % t for t in dealt), extra))
    ok = True
    for flag, value in (("--key-commitment", key_commitment), ("--deal-commitment", deal_commitment)):
        if flag in options and options[flag].lower() != value:
            print(flag[2:], "DOES NOT MATCH")
            ok = False
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main(sys.argv))
