// Counts the draw calls and triangles the program really sends to OpenGL, frame by frame, to check the
// renderer's own counter against. Preloaded into the game or a benchmark:
//   LD_PRELOAD=bench/gl-count/libglcount.so GLCOUNT_SKIP=120 dotnet Driftwood.Bench.dll game
// At exit it prints the mean draws and triangles per swapped frame (after the first GLCOUNT_SKIP frames).
// GLFW looks OpenGL's functions up through glXGetProcAddressARB, which it finds with dlsym; both are wrapped.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

typedef void (*proc)(void);
typedef proc (*getproc_fn)(const unsigned char *);
typedef void *(*dlsym_fn)(void *, const char *);

static dlsym_fn real_dlsym;
static getproc_fn real_getproc;
static void (*real_drawarrays)(unsigned, int, int);
static void (*real_drawelements)(unsigned, int, unsigned, const void *);
static void (*real_drawarraysinst)(unsigned, int, int, int);
static void (*real_drawelementsinst)(unsigned, int, unsigned, const void *, int);
static void (*real_swap)(void *, unsigned long);

static long frame_draws, frame_tris, frames, skip = -1, sum_draws, sum_tris;

static long tris(unsigned mode, long count) { return mode == 4 ? count / 3 : mode == 5 || mode == 6 ? (count > 2 ? count - 2 : 0) : 0; }

static void drawarrays(unsigned m, int f, int c) { frame_draws++; frame_tris += tris(m, c); real_drawarrays(m, f, c); }
static void drawelements(unsigned m, int c, unsigned t, const void *i) { frame_draws++; frame_tris += tris(m, c); real_drawelements(m, c, t, i); }
static void drawarraysinst(unsigned m, int f, int c, int n) { frame_draws++; frame_tris += tris(m, c) * n; real_drawarraysinst(m, f, c, n); }
static void drawelementsinst(unsigned m, int c, unsigned t, const void *i, int n) { frame_draws++; frame_tris += tris(m, c) * n; real_drawelementsinst(m, c, t, i, n); }

static void swap(void *dpy, unsigned long win)
{
    if (skip < 0) { const char *s = getenv("GLCOUNT_SKIP"); skip = s ? atol(s) : 0; }
    if (++frames > skip) { sum_draws += frame_draws; sum_tris += frame_tris; }
    frame_draws = frame_tris = 0;
    real_swap(dpy, win);
}

static proc getproc(const unsigned char *name)
{
    proc p = real_getproc(name);
    if (!p) return p;
    const char *n = (const char *)name;
    if (!strcmp(n, "glDrawArrays")) { real_drawarrays = (void *)p; return (proc)drawarrays; }
    if (!strcmp(n, "glDrawElements")) { real_drawelements = (void *)p; return (proc)drawelements; }
    if (!strcmp(n, "glDrawArraysInstanced")) { real_drawarraysinst = (void *)p; return (proc)drawarraysinst; }
    if (!strcmp(n, "glDrawElementsInstanced")) { real_drawelementsinst = (void *)p; return (proc)drawelementsinst; }
    if (!strcmp(n, "glXSwapBuffers")) { real_swap = (void *)p; return (proc)swap; }
    return p;
}

void *dlsym(void *handle, const char *name)
{
    if (!real_dlsym) real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!real_dlsym) real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
    void *p = real_dlsym(handle, name);
    if (p && (!strcmp(name, "glXGetProcAddressARB") || !strcmp(name, "glXGetProcAddress"))) { real_getproc = p; return (void *)getproc; }
    if (p && !strcmp(name, "glXSwapBuffers")) { real_swap = p; return (void *)swap; }
    return p;
}

__attribute__((destructor)) static void report(void)
{
    long n = frames - (skip < 0 ? 0 : skip);
    if (n > 0) fprintf(stderr, "glcount: %ld frames, %.1f draws and %.0f triangles per frame sent to OpenGL\n", n, (double)sum_draws / n, (double)sum_tris / n);
}
