/*
 * QuickLZ level 1 (no streaming buffer) in C, ported from the client's QuickLZ.cs: the same hash, table,
 * match rules and bytes. The benchmark builds it with gcc -O2 as the native anchor of the C# code.
 * Unaligned loads and stores go through memcpy; the decompressor trusts its input, as a plain C build
 * does (the format's own sizes bound every loop, nothing else is checked).
 */
#include <stddef.h>
#include <stdint.h>
#include <string.h>

#define HASH_VALUES 4096
#define MIN_OFFSET 2
#define UNCONDITIONAL_MATCHLEN 6
#define UNCOMPRESSED_END 4
#define CWORD_LEN 4
#define LEVEL 1

typedef struct
{
    uint32_t offset;
    uint32_t cache;
} qlzp_entry;

/* Room a caller gives the compressor beyond the input length. */
#define QLZP_OVERHEAD 400

static inline uint32_t load32(const uint8_t *p)
{
    uint32_t v;
    memcpy(&v, p, 4);
    return v;
}

static inline uint64_t load64(const uint8_t *p)
{
    uint64_t v;
    memcpy(&v, p, 8);
    return v;
}

static inline uint32_t load16(const uint8_t *p)
{
    uint16_t v;
    memcpy(&v, p, 2);
    return v;
}

static inline void store32(uint8_t *p, uint32_t v) { memcpy(p, &v, 4); }
static inline void store16(uint8_t *p, uint16_t v) { memcpy(p, &v, 2); }

static inline uint32_t hash3(uint32_t i) { return ((i >> 12) ^ i) & (HASH_VALUES - 1); }

/* Bytes i + 1 .. i + n all equal to byte i. */
static inline int same(const uint8_t *s, size_t n)
{
    uint8_t first = s[0];
    while (n > 0 && s[n] == first) n--;
    return n == 0;
}

/* First position from s on (at most limit) where src differs from the byte distance back. */
static inline size_t match_end(const uint8_t *src, size_t distance, size_t s, size_t limit)
{
    while (s + 8 <= limit)
    {
        uint64_t diff = load64(src + s - distance) ^ load64(src + s);
        if (diff != 0) return s + ((size_t)__builtin_ctzll(diff) >> 3);
        s += 8;
    }
    while (s < limit && src[s - distance] == src[s]) s++;
    return s;
}

static size_t compress_core(const uint8_t *src, uint8_t *dst, size_t size, qlzp_entry *table)
{
    size_t s = 0;
    size_t d = CWORD_LEN;
    size_t cword_ptr = 0;
    uint32_t cword = 1u << 31;
    size_t lits = 0;

    if (size > 1 + UNCONDITIONAL_MATCHLEN + UNCOMPRESSED_END)
    {
        size_t match_limit = size - 1 - UNCONDITIONAL_MATCHLEN - UNCOMPRESSED_END;
        while (s <= match_limit)
        {
            if (cword & 1)
            {
                if (s > (size >> 1) && d > s - (s >> 5)) return 0;
                store32(dst + cword_ptr, (cword >> 1) | (1u << 31));
                cword_ptr = d;
                d += CWORD_LEN;
                cword = 1u << 31;
            }
            uint32_t fetch = load32(src + s) & 0xFFFFFF;
            uint32_t hash = hash3(fetch);
            qlzp_entry *slot = &table[hash];
            uint32_t cached = fetch ^ slot->cache;
            size_t o = slot->offset;
            slot->cache = fetch;
            slot->offset = (uint32_t)s;
            if (cached == 0 && o != 0
                && (s - o > MIN_OFFSET || (s == o + 1 && lits >= 3 && s > 3 && same(src + s - 3, 6))))
            {
                hash <<= 4;
                cword = (cword >> 1) | (1u << 31);
                if (src[o + 3] != src[s + 3])
                {
                    store16(dst + d, (uint16_t)((3 - 2) | hash));
                    s += 3;
                    d += 2;
                }
                else
                {
                    size_t start = s;
                    s += 4;
                    if (src[o + 4] == src[s])
                    {
                        s++;
                        if (src[o + 5] == src[s])
                        {
                            size_t q = size - 1 - UNCOMPRESSED_END - start + 1;
                            size_t limit = start + (q > 255 ? 255 : q);
                            s = match_end(src, start - o, s + 1, limit);
                        }
                    }
                    uint32_t len = (uint32_t)(s - start);
                    if (len < 18)
                    {
                        store16(dst + d, (uint16_t)((len - 2) | hash));
                        d += 2;
                    }
                    else
                    {
                        store16(dst + d, (uint16_t)hash);
                        dst[d + 2] = (uint8_t)len;
                        d += 3;
                    }
                }
                lits = 0;
            }
            else
            {
                lits++;
                dst[d++] = src[s++];
                cword >>= 1;
            }
        }
    }
    while (s < size)
    {
        if (cword & 1)
        {
            store32(dst + cword_ptr, (cword >> 1) | (1u << 31));
            cword_ptr = d;
            d += CWORD_LEN;
            cword = 1u << 31;
        }
        if (s + 3 < size)
        {
            uint32_t f = load32(src + s) & 0xFFFFFF;
            qlzp_entry *slot = &table[hash3(f)];
            slot->offset = (uint32_t)s;
            slot->cache = f;
        }
        dst[d++] = src[s++];
        cword >>= 1;
    }
    while ((cword & 1) != 1) cword >>= 1;
    store32(dst + cword_ptr, (cword >> 1) | (1u << 31));
    if (d < 9)
    {
        memset(dst + d, 0, 9 - d);
        d = 9;
    }
    return d;
}

/* Compresses size bytes (size + QLZP_OVERHEAD of room at dst); answers the block length, 0 for no input.
   state holds HASH_VALUES entries of 8 bytes. */
size_t qlzp_compress(const void *source, void *destination, size_t size, void *state)
{
    const uint8_t *src = (const uint8_t *)source;
    uint8_t *dst = (uint8_t *)destination;
    qlzp_entry *table = (qlzp_entry *)state;
    if (size == 0) return 0;
    size_t header = size < 216 ? 3 : 9;
    memset(table, 0, sizeof(qlzp_entry) * HASH_VALUES);
    size_t core = compress_core(src, dst + header, size, table);
    size_t total;
    uint8_t compressed;
    if (core == 0)
    {
        memcpy(dst + header, src, size);
        total = size + header;
        compressed = 0;
    }
    else
    {
        total = core + header;
        compressed = 1;
    }
    if (header == 3)
    {
        dst[0] = compressed;
        dst[1] = (uint8_t)total;
        dst[2] = (uint8_t)size;
    }
    else
    {
        dst[0] = (uint8_t)(2 | compressed);
        store32(dst + 1, (uint32_t)total);
        store32(dst + 5, (uint32_t)size);
    }
    dst[0] |= LEVEL << 2;
    dst[0] |= 1 << 6;
    return total;
}

/* Length the block decompresses to, as its header states it. */
size_t qlzp_size_decompressed(const void *source)
{
    const uint8_t *src = (const uint8_t *)source;
    return (src[0] & 2) ? load32(src + 5) : src[2];
}

static inline void copy_match(uint8_t *dst, size_t offset, size_t d, size_t len, size_t size)
{
    size_t distance = d - offset;
    if (distance >= len)
    {
        if (len <= 16 && d + 16 <= size)
        {
            uint8_t tmp[16];
            memcpy(tmp, dst + offset, 16);
            memcpy(dst + d, tmp, 16);
        }
        else
            memcpy(dst + d, dst + offset, len);
        return;
    }
    if (distance >= 8 && d + len + 8 <= size)
    {
        size_t i = 0;
        do
        {
            memcpy(dst + d + i, dst + offset + i, 8);
            i += 8;
        } while (i < len);
        return;
    }
    for (size_t i = 0; i < len; i++) dst[d + i] = dst[offset + i];
}

/* Hashes the positions after last_hashed up to max (signed: -1 before the first). */
static inline void update_hash(const uint8_t *dst, uint32_t *table, ptrdiff_t *last_hashed, ptrdiff_t max)
{
    ptrdiff_t p = *last_hashed;
    if (p >= max) return;
    while (p < max)
    {
        p++;
        table[hash3(load32(dst + p) & 0xFFFFFF)] = (uint32_t)p;
    }
    *last_hashed = p;
}

/* Decompresses one block into destination (its stated size long); answers that size. state holds
   HASH_VALUES 4-byte entries. */
size_t qlzp_decompress(const void *source, void *destination, void *state)
{
    const uint8_t *src = (const uint8_t *)source;
    uint8_t *dst = (uint8_t *)destination;
    uint32_t *table = (uint32_t *)state;
    size_t header = (src[0] & 2) ? 9 : 3;
    size_t size = qlzp_size_decompressed(source);
    if (size == 0) return 0;
    if ((src[0] & 1) == 0)
    {
        memcpy(dst, src + header, size);
        return size;
    }
    src += header;
    size_t last_dst = size - 1;
    /* Signed: blocks shorter than 11 bytes are literals throughout. */
    ptrdiff_t last_match_start = (ptrdiff_t)last_dst - UNCONDITIONAL_MATCHLEN - UNCOMPRESSED_END;
    ptrdiff_t last_hashed = -1;
    size_t d = 0;
    uint32_t cword = 1;
    for (;;)
    {
        if (cword == 1)
        {
            cword = load32(src);
            src += CWORD_LEN;
        }
        if (cword & 1)
        {
            cword >>= 1;
            uint32_t f = load16(src);
            size_t offset = table[(f >> 4) & 0xfff];
            size_t len;
            if (f & 0xf)
            {
                len = (f & 0xf) + 2;
                src += 2;
            }
            else
            {
                len = src[2];
                src += 3;
            }
            copy_match(dst, offset, d, len, size);
            update_hash(dst, table, &last_hashed, (ptrdiff_t)d);
            d += len;
            last_hashed = (ptrdiff_t)d - 1;
        }
        else if ((ptrdiff_t)d < last_match_start)
        {
            static const uint8_t bitlut[16] = { 4, 0, 1, 0, 2, 0, 1, 0, 3, 0, 1, 0, 2, 0, 1, 0 };
            size_t n = bitlut[cword & 0xf];
            memcpy(dst + d, src, 4);
            cword >>= n;
            d += n;
            src += n;
            update_hash(dst, table, &last_hashed, (ptrdiff_t)d - 3);
        }
        else
        {
            while (d <= last_dst)
            {
                if (cword == 1)
                {
                    src += CWORD_LEN;
                    cword = 1u << 31;
                }
                dst[d++] = *src++;
                cword >>= 1;
            }
            return size;
        }
    }
}
